using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Consent;

public class EUAgreementTests
{
    private sealed class Dialog
    {
        public required GameHarness G;
        public required Node Root;
        public required EUAgreement Agreement;
        public int UnderneathClicks;

        public void Tap(string path)
        {
            var n = G.Host.Find(path) ?? throw new Xunit.Sdk.XunitException($"no node {path}");
            G.Input.Tap(n.position);
            G.Frames(3);
        }

        public bool Gone => Root.destroyed;
        public bool FirstPage => Agreement.m_MainPanel!.activeSelf;
        public bool SecondPage => Agreement.m_ContinuePanel!.activeSelf;
    }

    private static Dialog Open(GameHarness g)
    {
        var canvas = g.Host.ActiveScene.CreateRoot("Canvas");
        canvas.sizeDelta = new Vector2(1080, 1920);
        var under = canvas.AddChild("Underneath");
        under.sizeDelta = new Vector2(1080, 1920);
        under.AddComponent<Image>();
        var button = under.AddComponent<Button>();
        var root = ConsentDialogBuilder.Build(canvas);
        var d = new Dialog { G = g, Root = root, Agreement = root.GetComponent<EUAgreement>()! };
        button.onClick.AddListener(() => d.UnderneathClicks++);
        g.Frames(1);
        return d;
    }

    [Fact]
    public void The_builder_makes_every_part_the_dialog_looks_for()
    {
        using var g = new GameHarness();
        var d = Open(g);
        var a = d.Agreement;
        foreach (var b in new[] { a.m_ContinueBut, a.m_CloseBut, a.m_AgreeBut, a.m_ExitBut, a.privacyTextButton, a.ServiceTextButton })
            Assert.NotNull(b);
        Assert.Equal("Message_1", a.privacyTextButton!.node.parent!.name);
        Assert.Same(a.m_MainPanel, a.ServiceTextButton!.node.parent!.parent);
        Assert.True(d.FirstPage);
        Assert.False(d.SecondPage);
        Assert.Equal(["Privacy & Terms", "To play, please accept our Privacy Policy and Terms of Service.", "Privacy Policy", "Terms of Service", "Decline", "Continue"],
            a.m_MainPanel!.GetComponentsInChildren<Text>().Select(t => t.text));
        Assert.Equal(["Privacy & Terms", "Without your consent we can't start the game.", "Quit", "Agree"],
            a.m_ContinuePanel!.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.text));
        Assert.DoesNotContain(g.Logs.Entries, e => e.level != LogLevel.Info && e.message.StartsWith("EUAgreement"));
    }

    [Fact]
    public void Continue_closes_the_dialog_and_the_backdrop_blocks_taps_until_then()
    {
        using var g = new GameHarness();
        var d = Open(g);
        g.Input.Tap(new Vector2(0, -800)); // dimmed floor, outside the panel
        g.Frames(3);
        Assert.Equal(0, d.UnderneathClicks);

        d.Tap("Background_0/ContinueButton");
        Assert.True(d.Gone);
        g.Input.Tap(new Vector2(0, -800));
        g.Frames(3);
        Assert.Equal(1, d.UnderneathClicks);
    }

    [Fact]
    public void Decline_shows_the_second_page_where_agree_closes_and_quit_quits()
    {
        using var g = new GameHarness();
        var d = Open(g);
        d.Tap("Background_0/CloseButton");
        Assert.False(d.FirstPage);
        Assert.True(d.SecondPage);
        Assert.False(d.Gone);

        d.Tap("Background_1/ExitBut");
        Assert.True(g.Host.QuitRequested);
        Assert.False(d.Gone);

        d.Agreement.m_AgreeBut!.Click();
        Assert.True(d.FirstPage);
        Assert.False(d.SecondPage);
        g.Host.Step(1f / 60f); // RunFrames stops once quitting was asked for
        Assert.True(d.Gone);
    }

    [Fact]
    public void The_links_open_the_configured_addresses_and_nothing_else()
    {
        using var g = new GameHarness();
        var platform = Assert.IsType<NullPlatform>(g.Host.Platform);
        GameSettings.Current.ApplyOverride("termsUrl", "https://example.org/terms?lang=en");
        var d = Open(g);
        d.Tap("Background_0/Message_1/TextPrivacy");
        d.Tap("Background_0/Message_1/TextService");
        Assert.Equal([GameSettings.Current.PrivacyUrl, "https://example.org/terms?lang=en"], platform.Opened);
        Assert.True(d.FirstPage);

        GameSettings.Current.ApplyOverride("privacyUrl", "file:///etc/passwd");
        GameSettings.Current.ApplyOverride("termsUrl", "");
        d.Agreement.privacyTextButton!.Click();
        d.Agreement.ServiceTextButton!.Click();
        Assert.Equal(2, platform.Opened.Count);
        Assert.True(g.Logs.Contains(LogLevel.Warning, "only http and https"));
        Assert.True(g.Logs.Contains(LogLevel.Warning, "EUAgreement: no terms of service address is set"));
    }
}
