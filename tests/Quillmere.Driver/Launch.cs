using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Quillmere.Testing;

namespace Quillmere.Driver;

/// <summary>A running <see cref="HeadlessLauncher"/>, through all its restarts, as its player sees and uses it.</summary>
public sealed class Launch : IDisposable
{
    private readonly WatchedProcess process;

    public Launch(ProcessStartInfo command)
    {
        command.RedirectStandardInput = true;
        process = new WatchedProcess(command);
    }

    /// <summary>Back to front, whether covered or not.</summary>
    public IReadOnlyList<Sight> Screen => process.Output.LastOrDefault(IsScreen) is { } line
        ? JsonSerializer.Deserialize<Sight[]>(line[HeadlessLauncher.ScreenPrefix.Length..])!
        : [];

    public IReadOnlyList<string> Console => [.. process.Output.Where(line => !line.StartsWith('@'))];

    public IReadOnlyList<string> Errors =>
        [.. Console.Where(line => line.StartsWith("error", StringComparison.Ordinal)), .. process.Errors];

    public bool HasEnded => process.HasEnded;

    /// <summary>What was clicked, in order, and where it was.</summary>
    public List<Sight> Clicks { get; } = [];

    public bool Sees(string text) => Screen.Any(sight => sight.Text == text);

    public bool SeesPartOfAText(string part) => Screen.Any(sight => sight.Text.Contains(part));

    public int CountLines(string text) => Console.Count(line => line.Contains(text));

    public void WaitFor(string text) => process.WaitUntil(() => Sees(text), $"'{text}' on the screen");

    public void WaitUntil(Func<bool> condition, string awaited) => process.WaitUntil(condition, awaited);

    /// <summary>Waits for it to appear, clicks it, and returns when the screen has answered.</summary>
    public void Click(string text)
    {
        WaitFor(text);
        ClickIfThere(text);
    }

    /// <summary>For the start screen, which ignores a tap in its first moment.</summary>
    public void ClickUntilGone(string text)
    {
        WaitFor(text);
        process.WaitUntil(
            () =>
            {
                ClickIfThere(text);
                return !Sees(text);
            },
            $"'{text}' to go");
    }

    /// <summary>Says yes to everything that an ordinary start asks, until the text is on the screen. It never presses Retry.</summary>
    public void PlayUntil(string text) => PlayUntil(() => Sees(text), $"'{text}' on the screen");

    public void PlayUntil(Func<bool> condition, string awaited) => process.WaitUntil(
        () =>
        {
            if (condition())
                return true;
            if (NextYes() is { } yes)
                ClickIfThere(yes);
            return false;
        },
        awaited);

    /// <summary>Plays until the home screen stands alone, with the loading screen gone.</summary>
    public void PlayToHome(string greeting = Words.Home) =>
        PlayUntil(() => Sees(greeting) && !Sees(Words.LoadingScreen), "the home screen");

    /// <summary>From the home screen, through a session reset, to the home screen of the other account.</summary>
    public void SwitchAccount(string account)
    {
        Click(Words.AccountCentre);
        Click("Switch account");
        Click(account);
        PlayToHome($"Welcome, {account}");
    }

    public Dictionary<string, long> TakeCensus()
    {
        var earlier = Answers().Count;
        Send(HeadlessLauncher.CensusPrefix);
        process.WaitUntil(() => Answers().Count > earlier, "the census");
        return JsonSerializer.Deserialize<Dictionary<string, long>>(Answers()[^1][HeadlessLauncher.CensusPrefix.Length..])!;

        List<string> Answers() =>
            [.. process.Output.Where(line => line.StartsWith(HeadlessLauncher.CensusPrefix, StringComparison.Ordinal))];
    }

    /// <summary>Closes the window, if it is still open, and expects a clean end.</summary>
    public void Close()
    {
        process.Input.Close();
        WaitForExit();
    }

    public void WaitForExit() => Assert.Equal(0, process.WaitForExit());

    public void Kill() => process.Kill();

    public void Dispose()
    {
        process.Input.Dispose();
        process.Dispose();
    }

    private static bool IsScreen(string line) => line.StartsWith(HeadlessLauncher.ScreenPrefix, StringComparison.Ordinal);

    private string? NextYes()
    {
        var seen = Screen.Select(sight => sight.Text).ToHashSet();
        return seen.Contains(Words.TickBox) && !seen.Contains(Words.Tick)
            ? Words.TickBox
            : Array.Find([Words.ConfirmDownload, Words.Consent, Words.FirstAccount, Words.TapToStart], seen.Contains);
    }

    private void Send(string line)
    {
        try
        {
            // Past the writer's buffer, where a line that failed would fail again on disposal.
            process.Input.BaseStream.Write(Encoding.UTF8.GetBytes(line + "\n"));
        }
        catch (IOException)
        {
            // The process has just died, which the wait for its answer finds out.
        }
    }

    private void ClickIfThere(string text)
    {
        if (Screen.LastOrDefault(sight => sight.Text == text) is not { } target)
            return;

        var answered = CountAnswers();
        Clicks.Add(target);
        Send(text);
        process.WaitUntil(() => CountAnswers() > answered || process.HasEnded, $"the click on '{text}'");

        // A click that restarts the process is answered by the next one's first line.
        int CountAnswers() => process.Output.Count(line => line == HeadlessLauncher.ClickedLine || line.Contains("Initialising."));
    }
}
