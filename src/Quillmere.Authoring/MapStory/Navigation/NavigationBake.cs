/*
 * Carries data into and out of a navigation bake. NavigationAreaSource.CreateBakeInput fills the
 * input with its own lists, not copies; AcceptBake takes a report back and stores its hashes,
 * baker version and base cells only if Success holds and its own checks pass.
 */
using Quillmere.Framework;

namespace Quillmere.Authoring.MapStory;

/// <summary>What a baker is given.</summary>
public sealed class NavigationBakeInput
{
    public int SchemaVersion = NavigationAreaSource.CurrentSchemaVersion;
    public int Revision = 1;
    public bool Draft = true;
    public NavigationBakeProfile Profile = new();
    public List<NavigationRegion> Regions = [];
    public List<NavigationPathProbe> PathProbes = [];
    public string? LastResultHash;
    public List<GridCell>? LastWalkableCells;
    public List<GridCell>? LastBlockedCells;
}

/// <summary>What a baker answers.</summary>
public sealed class NavigationBakeReport
{
    /// <summary>
    /// Each new report starts with this number, and AcceptBake copies the report's number into
    /// LastBakerVersion.
    /// </summary>
    public const int CurrentBakerVersion = 1;

    public int BakerVersion = CurrentBakerVersion;
    public int SchemaVersion;
    public int SourceRevision;
    public string? SourceHash;
    public string? ResultHash;
    public string? BaselineHash;
    public bool ComparedWithPreviousBake;
    public bool Cancelled;
    public int ComponentCount;
    public int RejectedByClearance;
    public List<GridCell> BaseWalkableCells = [];
    public List<GridCell> BaseBlockedCells = [];
    public List<GridCell> AddedWalkable = [];
    public List<GridCell> RemovedWalkable = [];
    public List<GridCell> AddedBlocked = [];
    public List<GridCell> RemovedBlocked = [];
    public List<NavigationBakeIssue> Issues = [];

    /// <summary>
    /// Worked out at each read, so adding an issue of severity Error later turns it false. Drafts
    /// and warnings do not count, null entries are passed over, and a null list counts as free of
    /// errors, because null != true holds.
    /// </summary>
    public bool Success => !Cancelled && Issues?.Exists(issue => issue?.Severity == NavigationIssueSeverity.Error) != true;
}

public enum NavigationIssueSeverity
{
    Draft = 0,
    Warning = 1,
    Error = 2,
}

public sealed class NavigationBakeIssue
{
    public NavigationIssueSeverity Severity;
    public string? Code;
    public string? Message;
    public string? RegionId;

    /// <summary>-1 when no vertex is concerned.</summary>
    public int VertexIndex = -1;

    public GridCell Cell;
}
