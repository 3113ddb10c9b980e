namespace Waketrail.Tools.Fuzz;

/// <summary>
/// One reader under the fuzzer. <see cref="Run"/> reads one input the way the game does and throws only when the
/// reader did something it must never do (threw, let an engine fault through, put a non-finite number in); a
/// refusal with a message is the right answer to a bad input, not a crash. Register a new target in <see cref="FuzzTargets"/>;
/// its constructor must not touch the game's code (that may run only inside <see cref="Run"/>).
/// </summary>
public interface IFuzzTarget
{
    /// <summary>The name given on the command line ("scene", "sound-db").</summary>
    string Name { get; }

    /// <summary>Files of the shipped content, relative to its root, that seed the corpus ("Scenes/*.yaml").</summary>
    IReadOnlyList<string> SeedPatterns { get; }

    void Run(byte[] input);
}
