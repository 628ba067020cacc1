namespace Platform.Rendering;

/// <summary>
/// One rasterised character of a <see cref="DynamicFont"/> at one pixel size: where it sits in the
/// font's glyph pages (<see cref="Page"/> and UVs) and how it is placed on a line (offsets from the
/// pen position at the top of the line).
/// </summary>
public readonly record struct Glyph(int Codepoint, int Size, float Advance, float OffsetX, float OffsetY, int Width, int Height, float U0, float V0, float U1, float V1, int Page);
