/*
 * Drives the deal-number dialog through key presses and checks both what it shows and which deal
 * ends up on the table. Most tests follow one path: reach the play state, open the new-game menu,
 * press its deal-number button, type, then confirm with Enter or leave with Back. The expected
 * deal comes from asking DealNumbers directly for the same number, and a copy of the starting deal
 * taken beforehand shows that a refused or cancelled entry changed nothing. The last two tests
 * leave the dialog aside and cover how random and level deals are named and stored.
 */
using Loomfall.Board;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.NewGame;
using Loomfall.Store;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;

namespace Loomfall.Tests.NewGame;

/// <summary>"Play deal number…" in the new-game menu, typed on the keyboard as a player would.</summary>
public sealed class PlayDealNumberTests
{
    /// <summary>
    /// Opens the menu and advances the host before handing it out, so callers press buttons on a
    /// panel that has had time to appear. The type check fails here, not later, if another panel
    /// answers to the id.
    /// </summary>
    private static NewGamePanel OpenMenu(GameFixture f)
    {
        f.Host.UI.Open(PanelId.NewGame);
        f.Host.Advance(0.5);
        return Assert.IsType<NewGamePanel>(f.Host.UI.GetPanel<PanelBase>(PanelId.NewGame));
    }

    /// <summary>
    /// Finds the button by name at any depth below the panel and advances the host afterwards,
    /// because the press may open another panel that the caller looks at next.
    /// </summary>
    private static void Press(GameFixture f, Node panel, string name)
    {
        Button b = panel.FindDeep(name)!.GetComponent<Button>()!;
        b.Press();
        f.Host.Advance(0.5);
    }

    /// <summary>
    /// Steps the host after each key, so keys are handled one by one and in order. With no keys it
    /// does nothing, which the empty-entry case below relies on.
    /// </summary>
    private static void Type(GameFixture f, params string[] keys)
    {
        foreach (string k in keys)
        {
            f.Host.Input.Key(k);
            f.Host.Step();
        }
    }

    private static string Question(GameFixture f) => f.Host.UI.GetPanel<ConfirmPanel>(PanelId.Confirm)!.QuestionText!.Content;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ATypedNumberDealsThatNumbersDealAndShowsItsName(int difficulty)
    {
        using var f = new GameFixture(setup: d => d.SettingDifficulty = difficulty);
        f.ToPlay();
        NewGamePanel menu = OpenMenu(f);
        Press(f, menu.Node, NewGamePanel.DealNumberName);
        Assert.Equal(PanelId.Confirm, f.Host.UI.GetTop());

        // Letters and blanks are not taken; Backspace takes a digit back.
        Type(f, "4", "A", "2", "Space", "9", "Backspace");
        Assert.Equal("42", menu.Entry!.Digits);
        Assert.Contains("42[_]", Question(f), StringComparison.Ordinal);
        Type(f, "Enter");
        Assert.True(f.Host.StepUntilState(GameState.Playing));
        f.Settle();

        Assert.Equal(DealNumbers.Deal(42), f.Game.InitialDeal);
        Assert.Equal("random 42", f.Data.CurrentDealName);
        // Reads the name back from the store, not from the game's data, so the number must also be
        // recoverable from what was saved.
        Assert.Equal(42, DealNames.NumberOf(f.Store.GetString(PreferenceKeys.CurrentDealName)));
        Assert.False(f.Host.UI.IsWindowShown);

        // The menu and the statistics name the deal on the table.
        menu = OpenMenu(f);
        Assert.Equal("This deal: Deal 42", menu.Node.FindDeep(DealNameLine.NodeName)!.GetComponent<Text>()!.Content);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("1", "0", "0", "0", "0", "0", "0", "0", "0", "0")]
    [InlineData()]
    public void ANumberOutOfRangeIsToldAndTheDialogStaysWithTheDigits(params string[] keys)
    {
        using var f = new GameFixture();
        f.ToPlay();
        // ToArray takes a copy, so the later comparison still holds the old deal if the game
        // reuses its array.
        int[] before = f.Game.InitialDeal.ToArray();
        NewGamePanel menu = OpenMenu(f);
        Press(f, menu.Node, NewGamePanel.DealNumberName);
        Type(f, keys);
        Type(f, "Enter");
        f.Host.Advance(0.5);

        Assert.Equal(PanelId.Confirm, f.Host.UI.GetTop());
        Assert.Contains("Deal numbers run from 1 to 999999999.", Question(f), StringComparison.Ordinal);
        Assert.Equal(before, f.Game.InitialDeal);

        // Mended, it plays; Escape would have closed it.
        Type(f, [.. Enumerable.Repeat("Backspace", 12), "7"]);
        Assert.DoesNotContain("run from", Question(f), StringComparison.Ordinal);
        Type(f, "Enter");
        Assert.True(f.Host.StepUntilState(GameState.Playing));
        Assert.Equal(DealNumbers.Deal(7), f.Game.InitialDeal);
    }

    /// <summary>
    /// Keys (space-separated) pressed in the dialog, what it then shows and the deal Enter plays (0: none, the range is
    /// told). The arrows alone are how a controller's d-pad enters a number.
    /// </summary>
    [Theory]
    [InlineData("4 2", "42[_]", 42)]
    [InlineData("Up Up Up Up Right Up Up", "4[2]_", 42)]
    [InlineData("Up Right Down", "1[9]_", 19)]
    [InlineData("Up Right Up Left Up Up", "[3]1_", 31)]
    [InlineData("Up Right Up Right Up Left Down", "1[0]1_", 101)]
    [InlineData("Down Down Down Down Down Down Down Down Down Down", "[0]_", 0)]
    [InlineData("Up Up Up Up Up Up Up Up Up Right Up Left Up", "[0]1_", 1)]
    [InlineData("7 5 Left Left Up", "[8]5_", 85)]
    [InlineData("7 5 Left Left Up Right 3", "83[_]", 83)]
    [InlineData("1 2 3 Left Left Backspace", "[2]3_", 23)]
    [InlineData("Right Right Left Up", "[1]_", 1)]
    [InlineData("9 9 9 9 9 9 9 9 9 Right Up", "999999999[1]", 0)]
    [InlineData("1 0 0 0 0 0 0 0 0 0 Left Up", "100000000[1]", 0)]
    public void ArrowsAndDigitsEnterTheNumberTheyShow(string keys, string shown, int played)
    {
        using var f = new GameFixture();
        f.ToPlay();
        int[] before = f.Game.InitialDeal.ToArray();
        NewGamePanel menu = OpenMenu(f);
        Press(f, menu.Node, NewGamePanel.DealNumberName);
        Assert.Contains("Up and Down change the digit in brackets", Question(f), StringComparison.Ordinal);
        Type(f, keys.Split(' '));
        // EndsWith pins the entry as the last paragraph of the question, so a stray digit or blank
        // after it would fail.
        Assert.EndsWith("\n\n" + shown, Question(f), StringComparison.Ordinal);

        // The arrows stayed with the entry: no button took the focus, so Enter is the dialog's yes.
        Assert.Null(f.Host.Stage.GetService<PanelFocus>()?.Focused);
        Type(f, "Enter");
        f.Host.Advance(0.5);
        if (played == 0)
        {
            Assert.Equal(PanelId.Confirm, f.Host.UI.GetTop());
            Assert.Contains("Deal numbers run from 1 to 999999999.", Question(f), StringComparison.Ordinal);
            Assert.Equal(before, f.Game.InitialDeal);
            return;
        }

        Assert.True(f.Host.StepUntilState(GameState.Playing));
        Assert.Equal(DealNumbers.Deal(played), f.Game.InitialDeal);
        Assert.False(f.Host.UI.IsWindowShown);
    }

    [Fact]
    public void EscapeClosesTheDialogAndDealsNothing()
    {
        using var f = new GameFixture();
        f.ToPlay();
        int[] before = f.Game.InitialDeal.ToArray();
        NewGamePanel menu = OpenMenu(f);
        Press(f, menu.Node, NewGamePanel.DealNumberName);
        Type(f, "5");
        f.Host.Input.Back();
        f.Host.Advance(0.5);
        Assert.NotEqual(PanelId.Confirm, f.Host.UI.GetTop());
        // A key pressed after closing must not reach the entry: it still holds 5, not 56.
        Type(f, "6");
        Assert.Equal("5", menu.Entry!.Digits);
        Assert.Equal(before, f.Game.InitialDeal);
    }

    [Fact]
    public void ARandomDealIsNumberedAndTheNumberSurvivesARestart()
    {
        using var folder = new Loomfall.Testing.TempFolder("deal-number");
        string prefs = Path.Combine(folder.Path, Loomfall.Engine.Storage.AppFolders.PreferencesFileName);
        int number;
        // The first game sits in its own block so that it is disposed before the second opens the
        // same preferences file. The temporary folder was declared earlier and is therefore
        // disposed last.
        using (var f = new GameFixture(store: Loomfall.Engine.Storage.PreferencesStore.Open(prefs), persistentPath: folder.Path))
        {
            f.ToPlay();
            f.Controller.NewRandomGame();
            f.ToPlay();
            // NumberOf gives a nullable result; the type check fails on null and otherwise unwraps
            // the number.
            number = Assert.IsType<int>(DealNames.NumberOf(f.Data.CurrentDealName));
            Assert.Equal(DealNumbers.Deal(number), f.Game.InitialDeal);
            f.Controller.SaveProgress();
        }

        using var again = new GameFixture(launches: 2, store: Loomfall.Engine.Storage.PreferencesStore.Open(prefs), persistentPath: folder.Path);
        again.ToPlay();
        Assert.Equal(number, DealNames.NumberOf(again.Data.CurrentDealName));
        Assert.Equal(DealNumbers.Deal(number), again.Data.GetInitialDeal());
    }

    [Fact]
    public void ALevelDealIsNamedAfterItsListAndLine()
    {
        using var f = new GameFixture(setup: d => d.SettingDifficulty = 0);
        f.ToPlay();
        // The counter is zero-based and the name one-based, so 11 leads to "Easy 12". It is set
        // before NewLevelGame, which reads it when choosing the deal.
        f.Store.SetInt(PreferenceKeys.EasyLevelCounter, 11);
        f.Controller.NewLevelGame();
        f.ToPlay();
        Assert.Equal("Easy 12", DealNames.Display(f.Data.CurrentDealName, language: null));
    }
}
