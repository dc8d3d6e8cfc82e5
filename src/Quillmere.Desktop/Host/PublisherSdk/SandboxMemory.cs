using System.Text;
using Quillmere.Framework;
using Quillmere.Framework.Serialization;

namespace Quillmere.Desktop.Host;

/// <summary>
/// What the sandbox remembers between starts: never a session. It has a file of its own because the preferences are the game's to clear.
/// If the file cannot be read or written, the player is merely asked again.
/// </summary>
internal sealed class SandboxMemory(string dataFolder)
{
    public const string FileName = "publisher-sandbox.json";

    private readonly string path = Path.Combine(dataFolder, FileName);

    public string? AgreedPolicy
    {
        get => Known.agreedPolicy;
        set => Remember(ref Known.agreedPolicy, value);
    }

    public SandboxAccount? Account
    {
        get => SandboxAccount.All.FirstOrDefault(account => account.Id == Known.account);
        set => Remember(ref Known.account, value?.Id);
    }

    private Entries Known => field ??= Read() ?? new Entries();

    private Entries? Read()
    {
        try
        {
            return File.Exists(path) ? FieldSerializer.TryRead<Entries>(File.ReadAllText(path)) : null;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Host] {FileName} could not be read: {failure.Message}");
            return null;
        }
    }

    private void Remember(ref string? entry, string? value)
    {
        if (entry == value)
            return;

        entry = value;
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(FieldSerializer.ToJson(Known)));
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // What the file still says may be a consent that was just withdrawn.
            AtomicFile.TryDelete(path);
            Log.Warning($"[Host] {FileName} could not be written: {failure.Message}");
        }
    }

    private sealed class Entries
    {
        public string? agreedPolicy;
        public string? account;
    }
}
