using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Platform;
using Loomfall.Store;
using Loomfall.Ui;


namespace Loomfall.PlayScreen;

/// <summary>
/// The small floating window shown on a few launches. It promotes the game's own daily challenge: a tap opens
/// the calendar. Once tapped it goes away for this session.
/// </summary>
public sealed class PromotionWindow : Component
{
    private static readonly int[] Launches = [5, 8, 12, 16];

    private Button? button;

    public CanvasGroup Group { get; private set; } = null!;

    /// <summary>
    /// Whether the window is made at start-up: not once it was acted on, not when every promoted application
    /// is installed already, and only on the 5th, 8th, 12th and 16th launch.
    /// </summary>
    public static bool CanShow(DataManager data, IAppHost? host, AppSettings? settings)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.FloatingWindowClicked)
        {
            return false;
        }

        IReadOnlyList<string> promoted = settings?.PromotedApps ?? [];
        if (host != null && promoted.Count >= 2 && promoted.All(host.IsInstalled))
        {
            return false;
        }

        return Launches.Contains(data.LaunchCount);
    }

    public override void Awake()
    {
        Group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent(new CanvasGroup());
        button = Node.GetComponent<Button>();
        if (button != null)
        {
            button.OnClick += OnClick;
        }
    }

    public override void OnDestroy()
    {
        if (button != null)
        {
            button.OnClick -= OnClick;
        }
    }

    private void OnClick(string _)
    {
        Service<PanelManager>()?.Daily?.Show();
        Group.Alpha = 0f;
        Group.Interactable = false;
        Group.BlocksRaycasts = false;
        Node.SetActive(false);
    }
}
