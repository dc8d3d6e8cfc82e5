namespace Quillmere.AOT.Updates;

/// <summary>What a dialog is for, which chooses its template.</summary>
public enum UpdateDialogKind
{
    /// <summary>A question with one or two answers.</summary>
    Confirm = 0,

    /// <summary>Something that the player cannot skip.</summary>
    Required = 1,
    Error = 2,

    /// <summary>A download that runs while the dialog shows its progress.</summary>
    ForegroundDownload = 3,

    /// <summary>A notice or a choice. Where it has a second answer, closing it gives that answer.</summary>
    Account = 4,
    StartupAgreement = 5,
}
