/*
 * Removes one backend's local account by rebuilding the storage keys under which its data lies.
 * ClearLocalAccount derives the session scope, reads the player id from the stored session, and
 * then deletes the session, that player's saves, the device identity and the last good manifest.
 * The Resolve methods build the keys from a BackendScope and, for saves, a digest of the player
 * id. They must match the gameplay module's keys exactly, or the deletion silently misses the
 * data.
 */
using Quillmere.AOT.Backend;
using Quillmere.Framework.Serialization;
using Quillmere.Platform;

namespace Quillmere.AOT.Boot;

// The gameplay module writes these keys; the launcher only knows their form in order to delete them.
public sealed partial class StartupEnvironmentSelectionService
{
    public const string BackendSessionKeyPrefix = "Quillmere.Backend.Session.";
    public const string DirectSceneIdentityKeyPrefix = "Quillmere.Backend.DirectScene.Identity.";
    public const string LastKnownGoodManifestPreferencesKey = QuillmereBoot.LastKnownGoodManifestPreferencesKey;
    public const string BoardSaveScopeSuffix = ".board";
    public const string WalKeySuffix = ":wal";

    /// <summary>
    /// Doubles as the success signal: the presenter compares summaries with this exact text.
    /// </summary>
    internal const string AccountCleared = "Account cleared. Select an environment to create a new guest account.";
    internal const string AccountPartlyCleared = "Account clear partially failed: ";

    /// <summary>
    /// Two slots and a commit key whose value, "a" or "b", names the slot to read first.
    /// </summary>
    private static readonly string[] SlotSuffixes = [".slot.a", ".slot.b", ".commit"];

    private static readonly string[] WalSuffixes =
        [":slot:a", ":slot:b", ":segment:a", ":segment:b", ":checkpoint:a", ":checkpoint:b", ":commit"];

    /// <summary>
    /// The configuration is built outside the other overload's try block, so an error there reaches
    /// the caller as an exception, not as a summary.
    /// </summary>
    public string ClearLocalAccount(
        RuntimeHotUpdateManifestConfig? baseConfig, StartupEnvironmentDefinition environment, string? runtimePlatform) =>
        ClearLocalAccount(CreateRuntimeConfig(baseConfig, environment, runtimePlatform).ToBackendRuntimeConfig());

    /// <summary>Deletes the session, the saves, the identity and the stored content, and answers with a summary for the tester.</summary>
    public string ClearLocalAccount(BackendRuntimeConfig runtimeConfig)
    {
        ArgumentNullException.ThrowIfNull(runtimeConfig);
        try
        {
            var scope = ResolveBackendSessionScope(runtimeConfig);
            // Must come before the session is deleted, because the save keys are derived from this
            // id and could not be found afterwards.
            var playerId = TryReadStoredSessionPlayerId(scope);
            ClearBackendSession(scope);
            // With no known player the saves are left alone. PlayerScope would turn an empty id
            // into "anonymous" and delete that player's keys instead.
            if (playerId != "")
                ClearGameplayStorage(runtimeConfig, playerId);

            PreferencesBackendDeviceIdentityStore.ResetForAccountSwitch(runtimeConfig);
            Preferences.Delete(ResolveDirectSceneIdentityKey(runtimeConfig));
            Preferences.Delete(LastKnownGoodManifestPreferencesKey);
            PreferencesLastKnownGoodStore.ClearForTests();
            // Save reports failure by returning false, so the exception name is supplied by hand
            // to keep the summary's form.
            return Preferences.Save() ? AccountCleared : AccountPartlyCleared + nameof(IOException);
        }
        catch (Exception error)
        {
            // Deletions made before the error are not undone, hence "partially".
            return AccountPartlyCleared + error.GetType().Name;
        }
    }

    public static string ResolveBackendSessionScope(BackendRuntimeConfig? config) => new BackendScope(config).BuildAndApi('.');

    /// <summary>
    /// Gives qm:backend:, the backend scope, .player_ with the digest, and .board; the slot
    /// suffixes follow that.
    /// </summary>
    public static string ResolveBoardSaveScope(BackendRuntimeConfig? config, string? playerId) =>
        PlayerScope(config, playerId, '.') + BoardSaveScopeSuffix;

    /// <summary>
    /// The same parts as the board scope, but joined with colons, which is why WalSuffixes uses
    /// colons too.
    /// </summary>
    public static string ResolveWalStorageNamespace(BackendRuntimeConfig? config, string? playerId) =>
        PlayerScope(config, playerId, ':') + WalKeySuffix;

    public static string ResolveDirectSceneIdentityKey(BackendRuntimeConfig? config)
    {
        var scope = new BackendScope(config);
        return $"{DirectSceneIdentityKeyPrefix}{scope.Build('.')}.{SanitizeStorageScope(scope.ApiOrigin)}.InstallId";
    }

    public static string SanitizeStorageScope(string? value) => BackendScope.Sanitize(value ?? "");

    /// <summary>The player of the committed slot, else of either slot, else "".</summary>
    public static string TryReadStoredSessionPlayerId(string scope)
    {
        var session = BackendSessionKeyPrefix + scope;
        // With commit "b" the order is b, a, b; the repeat is harmless. A missing or unknown
        // commit value is filtered out, which leaves a, then b.
        string[] slots = [Preferences.GetString($"{session}.commit"), "a", "b"];
        return slots
            .Where(slot => slot is "a" or "b")
            .Select(slot => ReadPlayerId(Preferences.GetString($"{session}.slot.{slot}")))
            .FirstOrDefault(playerId => playerId != "", "");
    }

    public static void ClearBackendSession(string scope) => DeleteAll(BackendSessionKeyPrefix + scope, SlotSuffixes);

    public static void ClearGameplayStorage(BackendRuntimeConfig? config, string? playerId)
    {
        DeleteAll(ResolveBoardSaveScope(config, playerId), SlotSuffixes);
        DeleteAll(ResolveWalStorageNamespace(config, playerId), WalSuffixes);
    }

    private static string PlayerScope(BackendRuntimeConfig? config, string? playerId, char separator)
    {
        // The key holds a short digest instead of the id itself, and a null or empty id is
        // replaced by "anonymous" first.
        var player = BackendScope.ShortDigest(FirstNonEmpty(playerId, "anonymous"));
        return $"qm:backend:{new BackendScope(config).BuildAndApi(separator)}{separator}player_{player}";
    }

    private static string ReadPlayerId(string envelope)
    {
        try
        {
            return FieldSerializer.Populate(new StartupEnvironmentStoredSessionEnvelope(), envelope).playerId?.Trim() ?? "";
        }
        catch (InvalidDataException)
        {
            // A damaged envelope counts as having no player, so the search moves on to the next
            // slot.
            return "";
        }
    }

    private static void DeleteAll(string prefix, string[] suffixes)
    {
        foreach (var suffix in suffixes)
            Preferences.Delete(prefix + suffix);
    }

    /// <summary>
    /// Declares only the field needed here; the rest of the stored session is of no interest to the
    /// launcher.
    /// </summary>
    private sealed class StartupEnvironmentStoredSessionEnvelope
    {
        public string? playerId = "";
    }
}
