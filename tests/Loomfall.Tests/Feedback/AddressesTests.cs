/*
 * Covers the way from app.json to the buttons that open the store page or a support mail. The
 * first tests check which addresses count as real; the next ones swap app.json through AppJson.Use
 * and follow the panels that open after a win or when opened directly. The last ones set how the
 * headless platform answers an opening request and check the dialog, the clipboard and the
 * recorded requests. Panels animate, so each step advances the host past
 * AnimatedPanel.DefaultAnimationTime before it looks at the stack.
 */
using Loomfall.Engine.Platform;
using Loomfall.Feedback;
using Loomfall.Flow;
using Loomfall.Platform;
using Loomfall.Tests.Scenario;
using Loomfall.Tests.Ui;
using Loomfall.Ui;

namespace Loomfall.Tests.Feedback;

/// <summary>
/// No button leads to a placeholder address: the controls that need the store page or the support address show only
/// when app.json holds a real one; and where the system cannot open an address, the player is told and given it.
/// </summary>
public sealed class AddressesTests
{
    /// <summary>
    /// Seconds the stars animate after the prompt has opened. Taps on them are ignored until then,
    /// so a test that picks a star waits this long first.
    /// </summary>
    private const double StarsTime = 1.45;

    /// <summary>
    /// The accepted rows are http or https with a dotted host, and blanks around them do not
    /// matter. Reserved example hosts, single-word hosts, other schemes and a bare host are
    /// refused, as is a PLACEHOLDER path on a host that is accepted elsewhere in the table.
    /// </summary>
    [Theory]
    [InlineData("https://store.loomfall-game.net/app", true)]
    [InlineData("http://loomfall.games/rate?id=1", true)]
    [InlineData("  https://loomfall.games/  ", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("https://www.example.com/loomfall", false)]
    [InlineData("https://example.org", false)]
    [InlineData("https://shop.example.net/x", false)]
    [InlineData("https://loomfall.example/app", false)]
    [InlineData("https://store.invalid/app", false)]
    [InlineData("https://localhost/app", false)]
    [InlineData("https://intranet/app", false)]
    [InlineData("https://loomfall.games/PLACEHOLDER", false)]
    [InlineData("ftp://loomfall.games/app", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("loomfall.games/app", false)]
    public void AStorePageIsRealOnlyWhenItIsAWebAddressOfAHostThatCanExist(string page, bool real) =>
        Assert.Equal(real, AppSettings.IsRealWebPage(page));

    /// <summary>
    /// Beyond the host rules, the text must be the mailbox alone: a ?cc= query or a line break
    /// would carry further header fields into the mail draft.
    /// </summary>
    [Theory]
    [InlineData("help@loomfall-game.net", true)]
    [InlineData("support@example.com", false)]
    [InlineData("support@mail.example.org", false)]
    [InlineData("me@test", false)]
    [InlineData("me@host.test", false)]
    [InlineData("", false)]
    [InlineData("help@loomfall-game.net?cc=x@y.z", false)]
    [InlineData("help@loomfall-game.net\nBcc: x@y.z", false)]
    [InlineData("no-at-sign.net", false)]
    public void ASupportAddressIsRealOnlyWhenItIsAPlainMailboxOfAHostThatCanExist(string address, bool real) =>
        Assert.Equal(real, AppSettings.IsRealMailAddress(address));

    [Fact]
    public void ThePackagedAppJsonHoldsPlaceholdersSoTheRatingPromptsNeverShow()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        AppSettings packaged = f.Host.Stage.GetService<AppSettings>()!;
        // One real address of the two is enough to fail this, because either one can make the
        // prompt appear.
        Assert.False(packaged.HasStorePage || packaged.HasSupportAddress, "app.json has real addresses now: this test and the rating prompt's tests should follow");
        Assert.False(RatingPanel.LeadsSomewhere(packaged));
    }

    /// <summary>The app.json held, the stars given: the panels that follow the win, in order.</summary>
    [Theory]
    [InlineData("placeholders", 5, new[] { PanelId.Win })]
    [InlineData("placeholders", 2, new[] { PanelId.Win })]
    [InlineData("real", 5, new[] { PanelId.Rating, PanelId.RateOnStore, PanelId.Win })]
    [InlineData("real", 2, new[] { PanelId.Rating, PanelId.SupportMail, PanelId.Win })]
    [InlineData("store only", 5, new[] { PanelId.Rating, PanelId.RateOnStore, PanelId.Win })]
    [InlineData("store only", 2, new[] { PanelId.Rating, PanelId.Win })]
    [InlineData("mail only", 5, new[] { PanelId.Rating, PanelId.Win })]
    [InlineData("mail only", 1, new[] { PanelId.Rating, PanelId.SupportMail, PanelId.Win })]
    public void AfterAMilestoneWinOnlyThePanelsWithARealAddressFollow(string appJson, int stars, PanelId[] expected)
    {
        using GameFixture f = new GameFixture(launches: 1, setup: d => d.RealWinCountV113 = 4).ToPlay();
        AppJson.Use(f, Json(appJson));
        // The fixture stored four wins, so this is the fifth, a milestone. The settings must be
        // swapped before it, since they decide whether the prompt opens at all.
        f.Controller.ChangeState(GameState.Win);
        var seen = new List<PanelId>();
        Assert.True(f.Host.StepUntil(() => f.Host.UI.Stack.Count > 0, 1200), "nothing opened after the win");
        seen.Add(f.Host.UI.GetTop());
        // With placeholders the win panel comes first and there is nothing to answer, so the list
        // stays at one entry.
        if (seen[0] == PanelId.Rating)
        {
            f.Host.Advance(AnimatedPanel.DefaultAnimationTime + StarsTime + 0.1);
            Panels.Tap(f, "Star" + stars);
            Panels.Tap(f, RatingPanel.SubmitName);
            f.Host.Advance(AnimatedPanel.DefaultAnimationTime + 0.1);
            seen.Add(f.Host.UI.GetTop());
            // A follow-up comes only if the stars given lead to an address that is real. With
            // "mail only", five stars point to the store, which has none, so the next panel is
            // already Win; one star gives SupportMail.
            if (seen[^1] is PanelId.RateOnStore or PanelId.SupportMail)
            {
                // Both follow-ups name their button CommitName. It is only looked at and the panel
                // is closed by its cross, which is why no address or mail is recorded at the end.
                Assert.True(f.Host.UI.Stack[^1].Node.FindDeep(RateOnStorePanel.CommitName)!.ActiveInHierarchy);
                Panels.Tap(f, AnimatedPanel.CloseButton);
                f.Host.Advance(AnimatedPanel.DefaultAnimationTime + 0.1);
                seen.Add(f.Host.UI.GetTop());
            }
        }

        Assert.Equal(expected, seen);
        Assert.Empty(f.Platform.OpenedUrls);
        Assert.Empty(f.Platform.Emails);
    }

    [Theory]
    [InlineData(PanelId.RateOnStore)]
    [InlineData(PanelId.SupportMail)]
    public void OpenedWithAPlaceholderAddressThePanelHasNoButtonAndItsTextTakesTheGap(PanelId type)
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        AppJson.Use(f, AppJson.Real);
        PanelBase panel = Panels.Open(f, type);
        Engine.Scene.Node text = panel.Node.FindDeep(AddressButton.TextName)!;
        Engine.Scene.Node commit = panel.Node.FindDeep(RateOnStorePanel.CommitName)!;
        // Taken while the button shows; the two later positions are measured against it.
        float withButton = text.LocalPosition.Y;
        Assert.True(commit.ActiveInHierarchy);
        Panels.Tap(f, AnimatedPanel.CloseButton);
        // Closing a follow-up leads on to the win panel, so the stack is emptied before the same
        // panel is opened again.
        f.Host.UI.CloseAll();
        f.Host.Advance(AnimatedPanel.DefaultAnimationTime + 0.1);

        AppJson.Use(f, AppJson.Placeholders);
        panel = Panels.Open(f, type);
        // The node found at the first opening is still the panel's button here, so the panel is
        // reused and its layout must be set at each opening, not just once.
        Assert.False(commit.ActiveInHierarchy);
        // The text moves to the midpoint between its own place and the button's: with the text at
        // 100 and the button at -60 it would stand at 20.
        Assert.Equal((withButton + commit.LocalPosition.Y) / 2f, text.LocalPosition.Y, 3);
        f.Host.UI.CloseAll();
        f.Host.Advance(AnimatedPanel.DefaultAnimationTime + 0.1);

        // And back with a real one: where it was.
        AppJson.Use(f, AppJson.Real);
        Panels.Open(f, type);
        Assert.True(commit.ActiveInHierarchy);
        Assert.Equal(withButton, text.LocalPosition.Y, 3);
    }

    /// <summary>The system cannot open what it is handed: the player reads the address in a dialog and finds it on the clipboard.</summary>
    [Theory]
    [InlineData(PanelId.RateOnStore, OpenerAnswer.Refuses, true)]
    [InlineData(PanelId.RateOnStore, OpenerAnswer.FailsLater, true)]
    [InlineData(PanelId.SupportMail, OpenerAnswer.Refuses, true)]
    [InlineData(PanelId.SupportMail, OpenerAnswer.FailsLater, true)]
    [InlineData(PanelId.RateOnStore, OpenerAnswer.Refuses, false)]
    [InlineData(PanelId.SupportMail, OpenerAnswer.FailsLater, false)]
    public void AnAddressTheSystemCannotOpenIsShownAndCopied(PanelId type, OpenerAnswer answer, bool clipboard)
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        AppSettings app = AppJson.Use(f, AppJson.Real);
        // Refuses and FailsLater must end in the same dialog, whether the failure is known at once
        // or only afterwards.
        f.Platform.OpenerAnswers = answer;
        f.Platform.HasClipboard = clipboard;
        Panels.Open(f, type);
        Panels.Tap(f, RateOnStorePanel.CommitName);
        f.Host.Advance(AnimatedPanel.DefaultAnimationTime + 0.1);

        string address = type == PanelId.RateOnStore ? app.StorePage : app.SupportAddress;
        // The follow-up has closed onto the win panel and the dialog lies on top, so the message
        // does not replace the normal flow.
        Assert.Equal([PanelId.Win, PanelId.Confirm], f.Host.UI.Stack.Select(p => p.Type));
        var dialog = (ConfirmPanel)f.Host.UI.Stack[^1];
        // The dialog only informs: it is not in its asking state, and the tap on YesName below
        // serves as OK.
        Assert.False(dialog.IsAsking);
        string said = clipboard
            ? "No program here could open this address. It has been copied to the clipboard:"
            : "No program here could open this address:";
        Assert.Equal(said + "\n\n" + address, dialog.QuestionText!.Content);
        // Without a clipboard nothing is stored, and the text above must not claim a copy.
        Assert.Equal(clipboard ? address : null, f.Platform.ClipboardText);
        Assert.Equal(address, f.Host.Stage.GetService<AddressHandOff>()!.Told);

        // OK closes it onto the win panel; the failure is told once.
        Panels.Tap(f, ConfirmPanel.YesName);
        // Time runs on after OK so that a second report of the same failure would have a chance to
        // open.
        f.Host.Advance(7);
        Assert.Equal([PanelId.Win], f.Host.UI.Stack.Select(p => p.Type));
    }

    [Fact]
    public void AnAddressTheSystemOpensIsNeitherShownNorCopied()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        AppSettings app = AppJson.Use(f, AppJson.Real);
        Panels.Open(f, PanelId.RateOnStore);
        Panels.Tap(f, RateOnStorePanel.CommitName);
        // A failure can be reported after the request, so the wait goes past the whole watch time
        // before the absence of a dialog means anything.
        f.Host.Advance(AddressHandOff.WatchSeconds + 1);

        Assert.Equal([app.StorePage], f.Platform.OpenedUrls);
        Assert.Null(f.Platform.ClipboardText);
        Assert.Equal([PanelId.Win], f.Host.UI.Stack.Select(p => p.Type));
    }

    /// <summary>
    /// For a mailto address the scheme and the query are dropped and escapes decoded, so %2B
    /// becomes +. A web address stays whole, query included.
    /// </summary>
    [Theory]
    [InlineData("mailto:help@loomfall-game.net?subject=Hi&body=x", "help@loomfall-game.net")]
    [InlineData("mailto:a%2Bb@loomfall-game.net", "a+b@loomfall-game.net")]
    [InlineData("https://loomfall.games/a?b=c", "https://loomfall.games/a?b=c")]
    public void AMailDraftIsGivenAsItsRecipient(string handedOn, string given) =>
        Assert.Equal(given, AddressHandOff.AddressOf(handedOn));

    /// <summary>
    /// The last arm serves "mail only", and any other name would get it too. The one-sided texts
    /// pair a real address with a placeholder, so each address is seen to count by itself.
    /// </summary>
    private static string Json(string which) => which switch
    {
        "placeholders" => AppJson.Placeholders,
        "real" => AppJson.Real,
        "store only" => """{ "storePage": "https://store.loomfall-game.net/app", "supportAddress": "support@example.com" }""",
        _ => """{ "storePage": "https://www.example.com/loomfall", "supportAddress": "help@loomfall-game.net" }""",
    };
}
