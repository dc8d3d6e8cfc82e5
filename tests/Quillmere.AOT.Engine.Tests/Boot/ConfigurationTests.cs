/*
 * Checks how the packaged configuration is read, which secrets it hands on, and how a marker file
 * changes a release build. The configuration comes from an engine resource or is built in the
 * test.
 */
using Quillmere.AOT.Boot;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Boot;

public sealed class ConfigurationTests
{
    /// <summary>
    /// Blank text is dropped silently. The schema must be exactly "1", so "1.0" is refused, and a
    /// timeout that is no number spoils the whole configuration.
    /// </summary>
    [Theory]
    [InlineData(" ", null)]
    [InlineData("null", "schema is missing or unsupported")]
    [InlineData("""{"schemaVersion": "1.0"}""", "schema is missing or unsupported")]
    [InlineData("""{"schemaVersion": "1", "backendTimeoutSeconds": "soon"}""", "config is invalid")]
    public void An_unusable_configuration_is_none(string json, string? warning)
    {
        using var test = new TestEngine();
        test.Engine.Resources.Register(RuntimeHotUpdateManifestConfig.ResourcePath, () => new TextAsset(json));

        Assert.Null(RuntimeHotUpdateManifestConfig.LoadFromResources());
        // Demands exactly one message with the warning, or no message at all for the blank text.
        Assert.Equal(warning is null ? [] : [true], test.Messages.Select(message => message.Contains(warning!)));
    }

    /// <summary>
    /// " DEV " is trimmed and matched in any case. A blank environment still requires the signature
    /// key but is handed no secret; a release gets none and requires none.
    /// </summary>
    [Theory]
    [InlineData(" DEV ", "key", true)]
    [InlineData("", "", true)]
    [InlineData("release", "", false)]
    public void Secrets_reach_only_development_builds(string buildEnv, string handedOn, bool required)
    {
        var backend = QuillmereBoot.ResolveBackendRuntimeConfig(new RuntimeHotUpdateManifestConfig
        {
            buildEnv = buildEnv,
            apiBaseUrl = "https://api.test",
            backendRequestSignatureKey = " key ",
            backendInternalRequestToken = "key",
        });

        Assert.Equal((handedOn, handedOn), (backend.RequestSignatureKey, backend.InternalRequestToken));
        Assert.Equal(required, QuillmereBoot.RequiresDevelopmentRequestSignatureKey(backend));
    }

    [Fact]
    public void The_marker_file_makes_a_release_build_a_qa_device()
    {
        Assert.False(LocalDebugMarker.IsPresent());
        using var test = new TestEngine();
        var config = new RuntimeHotUpdateManifestConfig { accessProfile = "normal" };
        LocalDebugMarker.SetPackagedReleaseBuild(true);
        Assert.Equal(("normal", false), Observe());

        // The marker lies in the engine's data folder, and Observe evaluates both answers afresh
        // after it appears.
        File.WriteAllText(Path.Combine(test.Engine.App.DataFolder, "qm.debug"), "");

        Assert.Equal(("qa", true), Observe());
        // The marker alone does not open the panel; the build must have been compiled for it too.
        Assert.False(LocalDebugGmGate.ShouldShowGmPanel(compiledWithGmDefine: false));

        (string?, bool) Observe() =>
            (config.WithLocalDebugAccessOverrideIfPresent().accessProfile, LocalDebugGmGate.ShouldShowGmPanel(compiledWithGmDefine: true));
    }
}
