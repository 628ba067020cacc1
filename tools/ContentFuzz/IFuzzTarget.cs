using CsCheck;

namespace ContentFuzz;

/// <summary>One reader under test: its mutated inputs and how to run it on one.</summary>
public interface IFuzzTarget
{
    /// <summary>The name given on the command line ("bundle").</summary>
    string Name { get; }

    /// <summary>How many inputs may run at once (1 for readers of main-thread state).</summary>
    int Threads { get; }

    /// <summary>Valid inputs, each changed by a few random mutations.</summary>
    Gen<byte[]> Inputs { get; }

    /// <summary>
    /// Runs the reader: true when it took the input, false when it refused it the documented way.
    /// Anything it throws is a crash.
    /// </summary>
    bool Run(byte[] input);
}
