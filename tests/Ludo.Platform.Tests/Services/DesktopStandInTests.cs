/*
 * Covers what the desktop does when a game opens an address or shares text. Address checks return
 * a normalized address, or null for a refusal, and the opener must agree with them. Sharing falls
 * back to the clipboard, which the tests read back through the engine's input.
 */
using Platform;
using Platform.Input;
using Platform.Services;

namespace Ludo.Platform.Tests.Services;

public sealed class DesktopStandInTests
{
    /// <summary>
    /// Accepted addresses come back normalized: a bare host gains a slash, outer blanks are trimmed
    /// and an inner blank becomes %20. A line break inside refuses the whole address.
    /// </summary>
    [Theory]
    [InlineData("https://ludo.example.org/download", "https://ludo.example.org/download")]
    [InlineData("http://ludo.example.org", "http://ludo.example.org/")]
    [InlineData("mailto:support@ludo.example.org", "mailto:support@ludo.example.org")]
    [InlineData("  https://ludo.example.org/a b ", "https://ludo.example.org/a%20b")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("/usr/bin/xterm", null)]
    [InlineData("--help", null)]
    [InlineData("ludo.example.org", null)]
    [InlineData("https://ludo.example.org/\nrm -rf ~", null)]
    [InlineData("", null)]
    [InlineData("https:///nohost", null)]
    public void Only_absolute_web_and_mail_addresses_may_be_opened(string address, string? opened)
    {
        Assert.Equal(opened, OpenableAddress.Check(address));

        var opener = new RecordingAddressOpener();
        // Open returns true only for an accepted address and passes on the normalized form, not
        // the text it was given.
        Assert.Equal(opened is not null, opener.Open(address));
        Assert.Equal(opened is null ? [] : [opened], opener.Opened);
    }

    [Theory]
    [InlineData("https://ludo.example.org/ludo.apk", "https://ludo.example.org/ludo.apk")]
    [InlineData("HTTPS://ludo.example.org/ludo.apk", "https://ludo.example.org/ludo.apk")]
    [InlineData("http://ludo.example.org/ludo.apk", null)]
    [InlineData("mailto:support@ludo.example.org", null)]
    [InlineData("https:///ludo.apk", null)]
    public void A_download_is_opened_only_over_https(string address, string? opened) =>
        Assert.Equal(opened, OpenableAddress.CheckHttps(address));

    [Fact]
    public void Sharing_copies_to_the_clipboard_and_a_share_aimed_at_an_app_is_not_made()
    {
        using var host = new HeadlessHost();
        var share = host.Engine.Share;
        host.Engine.Input.Clipboard.SetText("before");

        Assert.False(share.IsAppInstalled("com.whatsapp"));
        // A share aimed at an app is refused before anything is copied, so the clipboard still
        // holds "before".
        Assert.Equal(ShareResult.NotShared, share.Share("code 000042", "com.whatsapp"));
        Assert.Equal("before", host.Engine.Input.Clipboard.GetText());
        Assert.Equal(ShareResult.CopiedToClipboard, share.Share("code 000042"));
        Assert.Equal("code 000042", host.Engine.Input.Clipboard.GetText());

        // The sheet follows the clipboard the host installs later.
        var desktop = new MemoryClipboard();
        host.Engine.Input.Clipboard = desktop;
        share.Share("again");
        Assert.Equal("again", desktop.GetText());
    }
}
