namespace Platform.Scripting;

/// <summary>
/// Reads a script file for the VM: the name as a script asked for it ("Main.lua", or "a/b" for
/// <c>require "a.b"</c>), answering the file's bytes (source or precompiled chunk alike) or null
/// when there is no such file.
/// </summary>
public delegate byte[]? ScriptFileLoader(string fileName);
