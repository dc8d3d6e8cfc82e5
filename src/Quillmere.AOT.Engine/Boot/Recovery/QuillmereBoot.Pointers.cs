using Quillmere.Framework;
using Quillmere.Platform;

namespace Quillmere.AOT.Boot;

// The preferences that point at content stored on the device.
public sealed partial class QuillmereBoot
{
    public const string NextBootManifestPreferencesKey = "Quillmere.HotUpdate.NextBootManifest";
    public const string NextBootManifestHashPreferencesKey = NextBootManifestPreferencesKey + ".RuntimeManifestHash";
    public const string NextBootCompatibleSetFingerprintPreferencesKey = NextBootManifestPreferencesKey + ".CompatibleSetFingerprint";
    public const string NextBootCompatibleSetRequiredFileCountPreferencesKey =
        NextBootManifestPreferencesKey + ".CompatibleSetRequiredFileCount";

    /// <summary>The legacy pointer to the slot promoted last. It has no hash, so it can name a slot but never prove one.</summary>
    public const string LastKnownGoodManifestPreferencesKey = "Quillmere.HotUpdate.LastKnownGoodManifest";

    private static Preferences Preferences => Engine.Current.Preferences;

    public static string PeekNextBootPackageManifestPath() => Preferences.GetString(NextBootManifestPreferencesKey);

    /// <summary>Stages a stored set for the next boot. A set that does not validate changes nothing.</summary>
    public static bool TrySetNextBootPackageManifestPath(
        string? manifestPath, string? runtimeManifestHash, string? compatibleSetFingerprint, int compatibleSetRequiredFileCount)
    {
        if (!LastKnownGoodFileSetCache.TryValidateLocalManifestFileSet(
            manifestPath, runtimeManifestHash, compatibleSetFingerprint, compatibleSetRequiredFileCount, out _))
        {
            return false;
        }

        Preferences.SetString(NextBootManifestPreferencesKey, manifestPath);
        Preferences.SetString(NextBootManifestHashPreferencesKey, runtimeManifestHash);
        Preferences.SetString(NextBootCompatibleSetFingerprintPreferencesKey, compatibleSetFingerprint);
        Preferences.SetInt(NextBootCompatibleSetRequiredFileCountPreferencesKey, compatibleSetRequiredFileCount);
        return Preferences.Save();
    }

    /// <summary>False when the pointer is no longer the expected one.</summary>
    public static bool TryConsumeNextBootPackageManifestPath(string? expectedManifestPath)
    {
        var pointer = PeekNextBootPackageManifestPath();
        if (string.IsNullOrWhiteSpace(pointer) || !IsSamePath(pointer, expectedManifestPath))
            return false;

        DeleteNextBootPointer();
        Preferences.Save();
        return true;
    }

    public static void RecordLastKnownGoodPackageManifestPath(string? manifestPath)
    {
        if (string.IsNullOrWhiteSpace(manifestPath))
            return;

        Preferences.SetString(LastKnownGoodManifestPreferencesKey, manifestPath);
        Preferences.Save();
    }

    /// <summary>Forgets every stored set. Their folders stay until a later promotion prunes them.</summary>
    public static void ClearLastKnownGoodState()
    {
        Preferences.Delete(LastKnownGoodManifestPreferencesKey);
        DeleteNextBootPointer();
        ResetSelectedLocalInstalledManifestDescriptor();
        ResetCurrentBootSelection();

        // Saves, and with that the deletions above too.
        PreferencesLastKnownGoodStore.Clear();
    }

    public static void ClearLastKnownGoodStateForEnvironmentChange()
    {
        ClearLastKnownGoodState();
        Log.Info("[Quillmere] Cleared last-known-good pointers after startup environment change.");
    }

    private static void DeleteNextBootPointer()
    {
        Preferences.Delete(NextBootManifestPreferencesKey);
        Preferences.Delete(NextBootManifestHashPreferencesKey);
        Preferences.Delete(NextBootCompatibleSetFingerprintPreferencesKey);
        Preferences.Delete(NextBootCompatibleSetRequiredFileCountPreferencesKey);
    }

    private static bool IsSamePath(string? left, string? right) => string.Equals(left, right, StringComparison.OrdinalIgnoreCase);
}
