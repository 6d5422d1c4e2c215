using Loomfall.Engine.Input;
using Loomfall.Engine.Ui;
using Loomfall.I18n;


namespace Loomfall.Ui;

/// <summary>
/// The yes/no question shown over whatever is open: "yes" closes it and then runs the opener's action,
/// "cancel" or a tap on its own dark background only closes it. The question is a function, so a language
/// change while the dialog is up renders it again in the new language.
/// </summary>
public sealed class ConfirmPanel : PanelBase
{
    public const string YesName = "yes";
    public const string CancelName = "cancel";
    public const string BlackMaskName = "BlackMask";

    /// <summary>The object name of the question's text.</summary>
    public const string TextName = "text";

    private LanguageManager? listened;
    private InputSystem? keys;

    /// <summary>What "yes" runs; may be empty. Kept after use: every opener sets its own.</summary>
    public Action? YesCallback { get; set; }

    /// <summary>The question, asked again on every rendering.</summary>
    public Func<string>? Question { get; set; }

    public Text? QuestionText { get; set; }

    public override PanelId Type => PanelId.Confirm;

    public override void Awake()
    {
        base.Awake();
        QuestionText ??= Node.FindDeep(TextName)?.GetComponent<Text>();
    }

    public override void Init()
    {
        listened = Service<LanguageManager>();
        listened?.AddOnLanguageChange(UpdateText);

        // On the desktop Enter answers yes, as a dialog's default button does (Escape is the back key: no).
        keys = Service<InputSystem>();
        if (keys != null)
        {
            keys.KeyPressed += OnKey;
        }
    }

    public override void OnDestroy()
    {
        listened?.RemoveOnLanguageChange(UpdateText);
        listened = null;
        if (keys != null)
        {
            keys.KeyPressed -= OnKey;
            keys = null;
        }

        base.OnDestroy();
    }

    /// <summary>Sets the question and the action of the next opening.</summary>
    public void SetQuestion(Func<string> question, Action? callback)
    {
        Question = question;
        YesCallback = callback;
        ShowCancel(true);
    }

    /// <summary>
    /// Sets a statement for the next opening: the text with one button, OK, in the middle (nothing to decide, so no
    /// cancel). The next <see cref="SetQuestion"/> brings the cancel button back.
    /// </summary>
    public void SetStatement(Func<string> text)
    {
        Question = text;
        YesCallback = null;
        ShowCancel(false);
    }

    /// <summary>Whether the dialog asks (two buttons) rather than tells (OK alone).</summary>
    public bool IsAsking => Node.FindDeep(CancelName) is not { ActiveSelf: false };

    private float? yesX;

    private void ShowCancel(bool show)
    {
        Engine.Scene.Node? cancel = Node.FindDeep(CancelName);
        Engine.Scene.Node? yes = Node.FindDeep(YesName);
        if (cancel == null || yes == null)
        {
            return;
        }

        yesX ??= yes.LocalPosition.X;
        cancel.SetActive(show);
        yes.LocalPosition = yes.LocalPosition with { X = show ? yesX.Value : 0f };
    }

    public void UpdateText()
    {
        if (QuestionText != null && Question != null)
        {
            QuestionText.Content = Question() ?? string.Empty;
        }
    }

    public override void Open()
    {
        UpdateText();
        Node.SetAsLastSibling();
        base.Open();
    }

    public override void OnButtonClick(string buttonName)
    {
        switch (buttonName)
        {
            case YesName:
                // The dialog goes first, so an action that opens a panel finds the one beneath uncovered.
                Manager?.Close();
                YesCallback?.Invoke();
                break;
            case CancelName:
            case BlackMaskName:
                Manager?.Close();
                break;
            default:
                base.OnButtonClick(buttonName);
                break;
        }
    }

    private PanelManager? Manager => Service<PanelManager>();

    private void OnKey(string key)
    {
        // A button chosen with Tab is what Enter presses (the keyboard's focus does that); otherwise Enter is yes.
        if (key == "Enter" && Group.Interactable && Manager?.GetTop() == PanelId.Confirm
            && Service<PanelFocus>()?.HasFocusIn(Node) != true)
        {
            OnButtonClick(YesName);
        }
    }
}
