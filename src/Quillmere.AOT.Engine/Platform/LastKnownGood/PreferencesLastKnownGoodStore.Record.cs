/*
 * Maps the last-known-good record to and from the engine's preferences. ReadRecord gathers the
 * record's keys into a StoredSet, and WriteRecord puts a StoredSet back under the same keys
 * without saving. Boot attempts are kept apart from the record, under a key made by hashing the
 * slot, manifest id and manifest hash. BuildIdentity is the part of the record that is compared by
 * value when a fallback is chosen.
 */
using Quillmere.AOT;
using Quillmere.AOT.HotUpdate;
using Quillmere.Framework;

namespace Quillmere.Platform;

public sealed partial class PreferencesLastKnownGoodStore
{
    public const string ActiveSlotKey = KeyPrefix + "ActiveSlot";
    public const string RuntimeManifestIdKey = KeyPrefix + "RuntimeManifestId";
    public const string RuntimeManifestHashKey = KeyPrefix + "RuntimeManifestHash";
    public const string ClientVersionKey = KeyPrefix + "ClientVersion";
    public const string AotVersionKey = KeyPrefix + "AotVersion";
    public const string HostKey = KeyPrefix + "Host";
    public const string DataModeKey = KeyPrefix + "DataMode";
    public const string AuthorityContractVersionKey = KeyPrefix + "AuthorityContractVersion";
    public const string CompatibleSetFingerprintKey = KeyPrefix + "CompatibleSetFingerprint";
    public const string CompatibleSetRequiredFileCountKey = KeyPrefix + "CompatibleSetRequiredFileCount";
    public const string BootAttemptPrefix = KeyPrefix + "BootAttempt.";

    /// <summary>
    /// Changing this would leave records and attempt counts saved earlier under keys that are no
    /// longer read.
    /// </summary>
    private const string KeyPrefix = "Quillmere.Platform.Lkg.";

    /// <summary>
    /// Clear deletes these, so a key added to ReadRecord and WriteRecord belongs here too. The
    /// attempt counters are left out because their keys depend on the set.
    /// </summary>
    private static readonly string[] RecordKeys =
    [
        ActiveSlotKey, RuntimeManifestIdKey, RuntimeManifestHashKey, ClientVersionKey, AotVersionKey, HostKey, DataModeKey,
        AuthorityContractVersionKey, CompatibleSetFingerprintKey, CompatibleSetRequiredFileCountKey,
    ];

    private static Preferences Preferences => Engine.Current.Preferences;

    /// <summary>
    /// The same slot with another manifest id or hash gets another key, so its attempts are counted
    /// separately.
    /// </summary>
    private static string BootAttemptKey(string slotId, string manifestId, string manifestHash) =>
        BootAttemptPrefix + HashUtility.ComputeSha256OfText($"{slotId}|{manifestId}|{manifestHash}");

    private static StoredSet ReadRecord() => new(
        Preferences.GetString(ActiveSlotKey),
        Preferences.GetString(RuntimeManifestIdKey),
        Preferences.GetString(RuntimeManifestHashKey),
        new BuildIdentity(
            Preferences.GetString(ClientVersionKey),
            Preferences.GetString(AotVersionKey),
            Preferences.GetString(HostKey),
            Preferences.GetString(DataModeKey),
            Preferences.GetString(AuthorityContractVersionKey)),
        Preferences.GetString(CompatibleSetFingerprintKey),
        Preferences.GetInt(CompatibleSetRequiredFileCountKey));

    /// <summary>
    /// Only sets the values; PromoteAsync saves them afterwards, together with the deletion of the
    /// attempt count.
    /// </summary>
    private static void WriteRecord(StoredSet set)
    {
        Preferences.SetString(ActiveSlotKey, set.Slot);
        Preferences.SetString(RuntimeManifestIdKey, set.ManifestId);
        Preferences.SetString(RuntimeManifestHashKey, set.ManifestHash);
        Preferences.SetString(ClientVersionKey, set.Build.ClientVersion);
        Preferences.SetString(AotVersionKey, set.Build.AotVersion);
        Preferences.SetString(HostKey, set.Build.Host);
        Preferences.SetString(DataModeKey, set.Build.DataMode);
        Preferences.SetString(AuthorityContractVersionKey, set.Build.AuthorityContractVersion);
        Preferences.SetString(CompatibleSetFingerprintKey, set.Fingerprint);
        Preferences.SetInt(CompatibleSetRequiredFileCountKey, set.RequiredFileCount);
    }

    private sealed record StoredSet(
        string Slot, string ManifestId, string ManifestHash, BuildIdentity Build, string Fingerprint, int RequiredFileCount)
    {
        /// <summary>
        /// A count of 0 fails even when the four texts are filled. The build is not looked at here,
        /// so callers check the build fields they need themselves.
        /// </summary>
        public bool IsIdentified => Texts.NoneBlank(Slot, ManifestId, ManifestHash, Fingerprint) && RequiredFileCount > 0;

        public string BootAttemptKey => PreferencesLastKnownGoodStore.BootAttemptKey(Slot, ManifestId, ManifestHash);
    }

    /// <summary>What a set ran on. It serves as a fallback only where all of this is the same.</summary>
    private sealed record BuildIdentity(
        string ClientVersion,
        string AotVersion,
        string Host,
        string DataMode,
        string AuthorityContractVersion)
    {
        /// <summary>
        /// The host is resolved at the call and the contract version is a constant, so changing
        /// that constant makes earlier records unequal and no longer selectable.
        /// </summary>
        public static BuildIdentity OnThisHost(string clientVersion, string aotVersion, string dataMode) =>
            new(clientVersion, aotVersion, EnginePlatformEnvironmentService.ResolveHost().ToString(), dataMode, "remote-authoritative-v1");
    }
}
