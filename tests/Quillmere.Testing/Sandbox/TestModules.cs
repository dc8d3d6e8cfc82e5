using Quillmere.Sandbox.Publishing;

namespace Quillmere.Testing;

/// <summary>Gameplay modules that need no scene, login or window, to publish in place of the sample game.</summary>
public static class TestModules
{
    /// <summary>How the line that <see cref="Ready"/> logs begins. The manifest's id and a full stop follow.</summary>
    public const string EnteredLine = "[TestModule] Entered with content ";

    private static readonly ModuleAssembly Assembly = ModuleAssembly.EmbeddedIn(typeof(TestModules).Assembly, "Quillmere.TestModule.dll");

    /// <summary>Logs one line and, where there is a stability reporter, reports that it is ready for business.</summary>
    public static readonly GameModule Ready = new("Quillmere.TestModule.ReadyEntry", Assembly);

    /// <summary>Throws an <see cref="InvalidOperationException"/>: "The test module's entry failed."</summary>
    public static readonly GameModule Throwing = new("Quillmere.TestModule.ThrowingEntry", Assembly);

    /// <summary>Like <see cref="Ready"/>, but asks for a new process when it finds itself run from a last-known-good set.</summary>
    public static readonly GameModule RestartsFromStoredSet = new("Quillmere.TestModule.RestartsFromStoredSetEntry", Assembly);

    /// <summary>
    /// Signs out during its start-up task. In the next session that task ends: well in content version 1, cancelled in any other.
    /// </summary>
    public static readonly GameModule ResetsWhileStarting = new("Quillmere.TestModule.ResetsWhileStartingEntry", Assembly);

    /// <summary>Asks for a new process in the very frame in which its start-up task ends.</summary>
    public static readonly GameModule RestartsOnceStarted = new("Quillmere.TestModule.RestartsOnceStartedEntry", Assembly);

    /// <summary>Like <see cref="Ready"/>, and asks for a reset whenever the file named by the variable TEST_CUE_FILE appears.</summary>
    public static readonly GameModule ResetsOnCue = new("Quillmere.TestModule.ResetsOnCueEntry", Assembly);

    /// <summary>
    /// Reads its own assembly through a byte loader of its own, bounded by the file's size and by one byte less, and logs one line
    /// beginning "[TestModule] Set " with the fingerprint, count, URL and outcomes it found.
    /// </summary>
    public static readonly GameModule Contracts = new("Quillmere.TestModule.ContractsEntry", Assembly);
}
