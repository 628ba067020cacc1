namespace Norvale.TCP;

/// <summary>The round trips measured for one command: the mean in whole milliseconds and how many samples made it.</summary>
public readonly record struct RTTStruct(ushort cmd, int time, int count);
