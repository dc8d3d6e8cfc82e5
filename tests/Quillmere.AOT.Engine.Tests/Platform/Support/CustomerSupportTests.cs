/*
 * Checks how AIHelpAndroidCustomerSupportService passes calls on to the support interface of the
 * engine's host. Each test creates a TestEngine, installs a ScriptedSupport or leaves it out, and
 * then compares return values with the recorded calls or the log. The service looks up the host
 * when it is called, so it can be created before the engine exists.
 */
using Quillmere.Framework.Hosting;
using Quillmere.Platform;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Platform;

public sealed class CustomerSupportTests
{
    private readonly AIHelpAndroidCustomerSupportService support = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the recorded calls start
    /// out empty.
    /// </summary>
    private readonly ScriptedSupport host = new();

    [Fact]
    public void Texts_reach_the_host_trimmed_and_blank_ones_never_do()
    {
        using var test = new TestEngine();
        test.Engine.Host.Support = host;

        bool[] refused = [support.Login(" "), support.Login(null, "c", "o", "n"), support.UpdateNickname("p", " ")];
        // Null optional texts arrive as empty ones. The number of separators shows which host
        // overload was used: "p||o" has three texts, while "p|c|o|" has four, the last being the
        // missing nickname.
        bool[] accepted =
        [
            support.Login(" p "), support.Login(" p ", null, " o "),
            support.Login("p", "c", "o", null), support.UpdateNickname(" p", "n "),
        ];

        Assert.DoesNotContain(true, refused);
        Assert.DoesNotContain(false, accepted);
        Assert.Equal(["login p||", "login p||o", "login p|c|o|", "nickname p|n"], host.Calls);
    }

    [Theory]
    [InlineData(SupportState.NotInitialized, false, false)]
    [InlineData(SupportState.Initializing, true, false)]
    [InlineData(SupportState.Ready, true, true)]
    public void Initialisation_needs_an_activity_and_may_still_be_under_way(SupportState state, bool accepted, bool initialized)
    {
        using var test = new TestEngine();
        (test.Engine.Host.Support, host.State) = (host, state);
        // Refused for lack of an activity, whatever state the host would report.
        Assert.False(support.Initialize());

        test.Engine.Host.Activity = new ScriptedActivity();

        // The tuple is evaluated from left to right, so Initialize runs before IsInitialized.
        // While the host is still initializing, the first is already true and the second not yet.
        Assert.Equal((accepted, initialized), (support.Initialize(), support.IsInitialized));
        Assert.Empty(test.Messages);
    }

    [Fact]
    public void A_host_without_support_is_logged_by_operation_and_answered_with_false()
    {
        using var test = new TestEngine();

        // The order of these calls is the order of the expected log lines. IsInitialized appears
        // there as getState, the host operation behind it.
        bool[] answers = [support.IsConfigured, support.IsInitialized, support.Initialize(), support.Login("p"), support.Open()];
        support.Logout();

        Assert.DoesNotContain(true, answers);
        string[] operations = ["isConfigured", "getState", "initialize", "login", "open", "logout"];
        // Only the type of the exception is logged, not its message.
        Assert.Equal(operations.Select(operation => $"[AIHelp] {operation} failed: HostException"), test.Messages);
    }

    private sealed class ScriptedSupport : IHostSupport
    {
        public List<string> Calls { get; } = [];

        public bool IsConfigured => true;

        public SupportState State { get; set; }

        public SupportState Initialize() => State;

        public bool Login(string playerId, string channelUid, string openid) => Note("login", playerId, channelUid, openid);

        public bool Login(string playerId, string channelUid, string openid, string nickname) =>
            Note("login", playerId, channelUid, openid, nickname);

        public bool UpdateNickname(string playerId, string nickname) => Note("nickname", playerId, nickname);

        public bool Open() => Note("open");

        public void Logout() => Note("logout");

        /// <summary>
        /// Answers true to everything, so a false seen by a test was decided by the service before
        /// it reached the host.
        /// </summary>
        private bool Note(string operation, params string[] texts)
        {
            Calls.Add($"{operation} {string.Join('|', texts)}");
            return true;
        }
    }
}
