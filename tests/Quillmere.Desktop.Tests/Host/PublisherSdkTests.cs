/*
 * Plays the launcher's sign-in, consent, purchase and account flows against the desktop sandbox,
 * with clicks on its sheets as the player's answers. Game installs the application on a test
 * engine, connects the SDK services to one bridge and acts as the session exchange itself. A test
 * starts an operation, clicks through the sheets while its task is pending, and then awaits the
 * result. Consent and the chosen account live in the data folder, so several Games given the same
 * folder behave like successive starts.
 */
using System.Net.Http.Json;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.AOT.UI.Loading;
using Quillmere.Desktop.Host;
using Quillmere.Desktop.Launch;
using Quillmere.Desktop.Tests.Launch;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using Quillmere.Platform;
using Quillmere.Platform.UnionSdk;
using Quillmere.Testing;

namespace Quillmere.Desktop.Tests.Host;

/// <summary>The launcher's services over the desktop's sandbox, answered by clicks on its sheets.</summary>
public sealed class PublisherSdkTests
{
    /// <summary>
    /// The markup in the product name must appear literally on the sheet, because a test looks for
    /// that exact caption.
    /// </summary>
    private const string Order = """{"orderId":"order-71","productId":"ink","productName":"<u>Ink</u>","amount":"6.00"}""";

    [Fact]
    public void A_player_consents_signs_in_at_the_second_try_buys_and_signs_out_and_no_secret_reaches_the_console()
    {
        using var backend = new TestSandbox();
        using var game = new Game(exchangeUrl: backend.Server.Url("v1/session"));
        var test = game.Test;
        // This stored value does not replace the sandbox's own consent: Agree still has to be
        // clicked below.
        test.Engine.Preferences.SetInt("Quillmere.Startup.Agreements.v1", 1);

        var startup = game.Start();
        // Cancelling the account sheet does not end the startup but leads to the Retry button, so
        // the task stays pending until Birch is chosen.
        game.Choose("Agree", "Cancel");
        test.RunUntil(() => test.Sees("Retry"));
        test.Step(20);
        game.Choose("Retry", "Birch");
        Assert.True(test.Await(startup).Succeeded);
        // The identifier comes from the backend's answer to the exchange, so the session was
        // accepted there.
        Assert.Equal("birch", game.AccountId);

        Assert.Equal("unionSdkPayCancelled", game.Buy(Order, "Cancel").ErrorCode);
        // The product name is passed as a caption too: it must be visible as plain text, and
        // clicking it must not settle the purchase.
        var bought = game.Buy(Order, "<u>Ink</u>", "Confirm");
        Assert.True(bought.Succeeded);
        Assert.StartsWith("sandbox-", bought.TransactionId);
        Assert.Contains("order-71", bought.Receipt);

        Assert.True(game.Login.OpenAccountCenter());
        game.Choose("Sign out");
        Assert.Equal([LoginSessionEventKind.LoggedIn, LoginSessionEventKind.LoggedOut], game.Announced);
        // Signing out also leaves the standby flag in the preferences.
        Assert.Equal(1, test.Engine.Preferences.GetInt(StartupProcessState.AccountStandbyKey));

        // The session, its prefix, the transaction and the order must all be absent from the
        // output gathered over the whole flow.
        Assert.All([game.Session, "sandbox:", bought.TransactionId, "order-71"], secret => Assert.DoesNotContain(secret, $"{test.Output}"));
        Assert.All(test.Entries, entry => Assert.Equal(LogLevel.Info, entry.Level));
    }

    [Fact]
    public void A_later_start_needs_no_click_until_the_policy_changes_and_declining_that_stops_crash_reports()
    {
        // Outlives the Games, which use it one after another; each is disposed before the next one
        // opens it.
        using var data = new TemporaryFolder();
        using (var first = new Game(data.Path))
        {
            Assert.Equal(CrashReportingState.WaitingForConsent, first.CrashReporting);
            first.SignIn("Agree", "Birch");
            // The memory may keep the choice of account, but not the session issued for it.
            Assert.DoesNotContain(first.Session, File.ReadAllText(data[SandboxMemory.FileName]));
        }

        using (var second = new Game(data.Path))
        {
            Assert.Equal(CrashReportingState.Ready, second.CrashReporting);
            // No clicks are given, so this succeeds only if both the consent and the account were
            // remembered.
            second.SignIn();
            Assert.StartsWith("sandbox:birch:", second.Session);
        }

        using (var third = new Game(data.Path))
        {
            // Consent was given for v1, so another policy version brings the question back.
            var startup = third.Start(policy: "v2");
            third.Choose("Decline");
            Assert.Equal(DeferredLoginStartupResult.BlockedByPolicy("unionSdkPrivacyConsentDenied", false), third.Test.Await(startup));
        }

        using var fourth = new Game(data.Path);
        // Declining v2 also withdraws the earlier consent, which a further start must still know.
        Assert.Equal(CrashReportingState.WaitingForConsent, fourth.CrashReporting);
    }

    [Fact]
    public void A_damaged_memory_only_means_asking_again()
    {
        using var data = new TemporaryFolder();
        // The JSON breaks off after naming an agreed policy. That part must not count as consent,
        // so the sign-in below has to ask for both answers.
        File.WriteAllText(data[SandboxMemory.FileName], """{"agreedPolicy":"v1","account":""");
        using var game = new Game(data.Path);

        game.SignIn("Agree", "Alder");
    }

    [Fact]
    public void A_manual_login_asks_until_an_account_is_chosen()
    {
        using var game = new Game();
        game.SignIn("Agree", "Alder");
        // From here a login has to ask although Alder is remembered. Cancelling leaves that demand
        // standing, while choosing Birch settles it, so the third login needs no click.
        game.Test.Engine.Host.Activity!.ConsumeManualAccountLogin();

        Assert.True(game.LoginAgain("Cancel").Result.Cancelled);
        Assert.StartsWith("sandbox:birch:", game.LoginAgain("Birch").OpaqueSession);
        Assert.StartsWith("sandbox:birch:", game.LoginAgain().OpaqueSession);
    }

    [Fact]
    public void Switching_forgets_the_account_and_the_next_login_is_announced_as_a_switch()
    {
        using var game = new Game();
        game.SignIn("Agree", "Alder");

        game.Login.OpenAccountCenter();
        game.Choose("Switch account");
        game.LoginAgain("Birch");

        // Skips the LoggedIn event of the first sign-in.
        Assert.Equal([LoginSessionEventKind.AccountSwitchRequested, LoginSessionEventKind.AccountSwitched], game.Announced.Skip(1));
    }

    [Fact]
    public void A_sheet_keeps_the_focus_from_the_game_until_it_closes()
    {
        using var game = new Game();
        var (test, engine) = (game.Test, game.Test.Engine);
        game.SignIn("Agree", "Alder");
        Assert.True(engine.HasFocus);

        game.Login.OpenAccountCenter();
        // Opening the account center twice must not take two closings, since a single Close below
        // gives the focus back.
        game.Login.OpenAccountCenter();
        test.Step();
        Assert.False(engine.HasFocus);
        // The window regaining its focus must not hand it to the game while the sheet is still
        // open.
        test.Send(new WindowEvent.FocusChanged(false), new WindowEvent.FocusChanged(true));
        Assert.False(engine.HasFocus);

        game.Choose("Close");
        Assert.True(engine.HasFocus);
        Assert.Empty(test.Texts());
    }

    [Fact]
    public void A_logout_cancels_an_open_payment_and_nobody_pays_without_an_account_or_a_price()
    {
        using var game = new Game();
        var test = game.Test;
        game.SignIn("Agree", "Alder");
        // Neither order can be shown with a price, so both fail at once without a sheet to click.
        Assert.All(["not json", """{"productId":"ink"}"""], order => Assert.Equal("unionSdkPayFailed", game.Buy(order).ErrorCode));

        var purchase = game.Purchases.PurchaseAsync(new("", "", "", Order), default);
        test.RunUntil(() => test.Sees("Confirm"));
        // The logout comes from another thread while the payment sheet is open, and must still
        // close the sheet and end the pending purchase.
        Assert.True(test.Await(Task.Run(() => game.Login.LogoutAsync(default))).Succeeded);

        Assert.Equal("unionSdkPayCancelled", test.Await(purchase).ErrorCode);
        Assert.True(test.Engine.HasFocus);
        // The order is valid, but nobody is signed in any more, so it fails without asking.
        Assert.Equal("unionSdkPayFailed", game.Buy(Order).ErrorCode);
    }

    /// <summary>The installed application, with the least of a gameplay module: a session exchange.</summary>
    private sealed class Game : IPlatformSessionExchangeService, IDisposable
    {
        /// <summary>
        /// When null, the exchange succeeds without any network request and AccountId stays null.
        /// </summary>
        private readonly string? exchangeUrl;
        private readonly UnionSdkDeferredStartupCoordinator startup;

        public Game(string? dataFolder = null, string? exchangeUrl = null)
        {
            this.exchangeUrl = exchangeUrl;
            // The language is fixed because the tests find buttons by their English captions.
            Test = new TestEngine(app => app with { DataFolder = dataFolder ?? app.DataFolder, Language = "en-US" });
            var package = PackageFile.Write(Test.Folder["package.zip"], """{"clientVersion":"1.0.0"}""");
            DesktopApplication.Install(Test.Engine, AppPackage.Read(package), () => { });
            AotLoadingStatusView.InitializeEventSystemBeforeSceneLoad();

            var bridge = new UnionSdkOfficialBridge();
            var privacy = new UnionSdkPrivacyService(bridge, bridge.EventSource, null);
            Login = new UnionSdkLoginService(bridge, bridge.EventSource);
            // Subscribed before any login can start, so that Announced holds the first event too.
            Login.SessionChanged += change => Announced.Add(change.Kind);
            Purchases = new UnionSdkPurchaseService(bridge, bridge.EventSource);

            var services = new ServiceRegistry();
            // One instance serves both interfaces, so the gate sees the consent that was given
            // through the other.
            services.Register<IPrivacyGateService>(privacy);
            services.Register<IPrivacyConsentService>(privacy);
            services.Register<IStartupLoginInteraction>(new AotLoadingRetryService(new()));
            services.Register<IPlatformSessionExchangeService>(this);
            startup = new UnionSdkDeferredStartupCoordinator(services, Login, new LocalPlatformDiagnosticsService());
        }

        public TestEngine Test { get; }

        public UnionSdkLoginService Login { get; }

        public UnionSdkPurchaseService Purchases { get; }

        public List<LoginSessionEventKind> Announced { get; } = [];

        public string Session { get; private set; } = "";

        public string? AccountId { get; private set; }

        /// <summary>
        /// Initializes again at each read, so the answer reflects the consent at that moment.
        /// </summary>
        public CrashReportingState CrashReporting => Test.Engine.Host.CrashReporting!.Initialize();

        public Task<DeferredLoginStartupResult> Start(string policy = "v1") => startup.StartDuringLoadingAsync(
            new(new("entry", PrivacyConsentPhase.PrivacyConsentUiReady, true, 1), policy, default), default);

        /// <summary>
        /// The clicks must be exactly those that the startup waits for: a missing one leaves it
        /// pending, and none at all claims that no sheet is needed.
        /// </summary>
        public void SignIn(params string[] clicks) => Assert.True(Finish(Start(), clicks).Succeeded);

        public UnionSdkLoginSessionResult LoginAgain(params string[] clicks) => Finish(Login.LoginWithSessionAsync(default), clicks);

        public PurchaseFlowResult Buy(string order, params string[] clicks) =>
            Finish(Purchases.PurchaseAsync(new("intent", "ink", "desktop", order), default), clicks);

        /// <summary>
        /// Waits for each caption before clicking it, since a sheet may appear only some frames
        /// after the previous answer. The order has to follow that of the sheets.
        /// </summary>
        public void Choose(params string[] captions)
        {
            foreach (var caption in captions)
            {
                Test.RunUntil(() => Test.Sees(caption));
                Test.Click(caption);
            }
        }

        /// <summary>
        /// Keeps the session for the assertions and reports success. With a URL it first posts the
        /// session there and takes the account from the JSON answer.
        /// </summary>
        public async Task<PlatformSessionExchangeResult> ExchangeAsync(PlatformSessionExchangeRequest request, CancellationToken token)
        {
            Session = request.OpaqueProviderSession;
            if (exchangeUrl is not null)
            {
                var body = new { provider = request.ProviderCode, providerSession = Session };
                using var response = await Test.Engine.Http.Client.PostAsJsonAsync(exchangeUrl, body, token);
                AccountId = (await response.Content.ReadFromJsonAsync<Dictionary<string, string>>(token))!["accountId"];
            }

            return new PlatformSessionExchangeResult(Succeeded: true, "", Retryable: false);
        }

        public void Dispose() => Test.Dispose();

        /// <summary>
        /// The clicks come first because the task cannot finish while a sheet waits for its answer.
        /// </summary>
        private T Finish<T>(Task<T> task, string[] clicks)
        {
            Choose(clicks);
            return Test.Await(task);
        }
    }
}
