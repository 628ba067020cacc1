namespace Platform.Engine;

/// <summary>The per-frame hooks a behaviour type actually overrides.</summary>
[Flags]
internal enum HookKind
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    BeforeDraw = 8,
}
