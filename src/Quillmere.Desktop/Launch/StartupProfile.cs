using System.Numerics;
using System.Runtime;

namespace Quillmere.Desktop.Launch;

/// <summary>
/// Most of a start is the runtime loading types and compiling generic methods. It can note which ones a run needed, and in the
/// next run prepare them on another core before they are called. A damaged profile can crash it, so a checksum lies beside the file.
/// </summary>
internal sealed class StartupProfile(string folder)
{
    private const string FileName = "startup.profile";

    private string ProfileFile => Path.Combine(folder, FileName);

    private string ChecksumFile => ProfileFile + ".crc";

    public void ReplayAndRecord() => UnlessTheDiskFails(() =>
    {
        if (File.Exists(ProfileFile) && !IsIntact())
            File.Delete(ProfileFile);

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    });

    public void Save() => UnlessTheDiskFails(() =>
    {
        // Ending the recording is what writes it.
        ProfileOptimization.StartProfile(null);
        File.WriteAllBytes(ChecksumFile, Checksum());
    });

    private bool IsIntact() => File.Exists(ChecksumFile) && File.ReadAllBytes(ChecksumFile).SequenceEqual(Checksum());

    // Not SHA-256, whose library takes longer to load than the rest of this class takes to run.
    private byte[] Checksum()
    {
        var crc = uint.MaxValue;
        foreach (var next in File.ReadAllBytes(ProfileFile))
            crc = BitOperations.Crc32C(crc, next);
        return BitConverter.GetBytes(crc);
    }

    private static void UnlessTheDiskFails(Action action)
    {
        try
        {
            action();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Without a profile a start is only slower.
        }
    }
}
