using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Ui;

/// <summary>
/// The daily-challenge screen: a layer of its own above the play screen that shows and hides itself.
/// This holds what the panel manager and the bars rely on (showing, closing, the game-services buttons);
/// the calendar itself fills the template's "Calendar" area.
/// </summary>
public class UIDailyPanel : Component
{
    public const string CloseButtonName = "closeButton";
    public const string RankingButtonName = "rankingButton";
    public const string AchievementButtonName = "achievementButton";

    private Button? closeButton;

    /// <summary>The screen's canvas group.</summary>
    public CanvasGroup cg { get; private set; } = null!;

    /// <summary>True while the screen is shown (blocks input).</summary>
    public bool IsShow => cg.BlocksRaycasts;

    public override void Awake()
    {
        cg = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent(new CanvasGroup());
        Hide();
        closeButton = Node.FindDeep(CloseButtonName)?.GetComponent<Button>();
        if (closeButton != null)
        {
            closeButton.OnClick += OnClose;
        }
    }

    public override void OnDestroy()
    {
        if (closeButton != null)
        {
            closeButton.OnClick -= OnClose;
        }
    }

    public virtual void Show()
    {
        Service<UIManager>()?.uiBottomPanel?.Show(true);
        cg.Alpha = 1f;
        cg.Interactable = true;
        cg.BlocksRaycasts = true;
    }

    public virtual void Close() => Hide();

    /// <summary>Shows or hides the leaderboard and achievement buttons.</summary>
    public virtual void ShowGpsButtons(bool b)
    {
        Node.FindDeep(RankingButtonName)?.SetActive(b);
        Node.FindDeep(AchievementButtonName)?.SetActive(b);
    }

    private void OnClose(string _) => Close();

    private void Hide()
    {
        cg.Alpha = 0f;
        cg.Interactable = false;
        cg.BlocksRaycasts = false;
    }
}
