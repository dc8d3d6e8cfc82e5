/*
 * Checks that the customer support service opens a page only when SupportPage was given a web URL.
 * ScriptedSystem records the opened URLs, so no browser is started.
 */
using Quillmere.Desktop.Host;
using Quillmere.Platform;
using Quillmere.Testing;

namespace Quillmere.Desktop.Tests.Host;

public sealed class SupportPageTests
{
    [Theory]
    [InlineData("https://help.example/quillmere", true)]
    [InlineData("file:///bin/sh", false)]
    [InlineData(null, false)]
    public void Only_a_configured_web_page_is_opened(string? url, bool available)
    {
        using var test = new TestEngine();
        var (host, system) = (test.Engine.Host, new ScriptedSystem());
        (host.Activity, host.System, host.Support) = (new DesktopActivity(), system, new SupportPage(url, host));
        var support = new AIHelpAndroidCustomerSupportService();

        // Opening before Initialize fails even with a valid URL.
        Assert.False(support.Open());
        // The tuple is evaluated from left to right, so Initialize runs before the second Open,
        // which depends on it.
        Assert.Equal((available, available, available), (support.IsConfigured, support.Initialize(), support.Open()));
        Assert.Equal(available ? [url!] : [], system.OpenedUrls);
    }
}
