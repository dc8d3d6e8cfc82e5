using Quillmere.Framework.Hosting;

namespace Quillmere.Desktop.Host;

/// <summary>A desktop has neither touch feedback nor a vibrator.</summary>
internal sealed class NoHaptics : IHostHaptics
{
    public int ApiLevel => 0;

    public IHostVibrator? Vibrator => null;

    public int FeedbackConstant(string name) => -1;

    public bool PerformFeedback(int constant) => false;
}
