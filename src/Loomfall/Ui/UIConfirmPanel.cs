using Loomfall.Engine.Input;
using Loomfall.Engine.Ui;
using Loomfall.I18n;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>
/// The yes/no question shown over whatever is open: "yes" closes it and then runs the opener's action,
/// "cancel" or a tap on its own dark background only closes it. The question is a function, so a language
/// change while the dialog is up renders it again in the new language.
/// </summary>
public sealed class UIConfirmPanel : UIPanelBase
{
    public const string yes = "yes";
    public const string cancel = "cancel";
    public const string BlackMask = "BlackMask";

    /// <summary>The object name of the question's text.</summary>
    public const string TextName = "text";

    private LanguageManager? listened;
    private InputSystem? keys;

    /// <summary>What "yes" runs; may be empty. Kept after use: every opener sets its own.</summary>
    public Action? YesCallback { get; set; }

    /// <summary>The question, asked again on every rendering.</summary>
    public Func<string>? textStr { get; set; }

    public Text? text { get; set; }

    public override UIPanelType Type => UIPanelType.confirm;

    public override void Awake()
    {
        base.Awake();
        text ??= Node.FindDeep(TextName)?.GetComponent<Text>();
    }

    public override void Init()
    {
        listened = Service<LanguageManager>();
        listened?.AddOnLanguageChange(UpdatText);

        // On the desktop Enter answers yes, as a dialog's default button does (Escape is the back key: no).
        keys = Service<InputSystem>();
        if (keys != null)
        {
            keys.KeyPressed += OnKey;
        }
    }

    public override void OnDestroy()
    {
        listened?.RemoveOnLanguageChange(UpdatText);
        listened = null;
        if (keys != null)
        {
            keys.KeyPressed -= OnKey;
            keys = null;
        }

        base.OnDestroy();
    }

    /// <summary>Sets the question and the action of the next opening.</summary>
    public void SetConfirmYesEvent(Func<string> textFunc, Action? callback)
    {
        textStr = textFunc;
        YesCallback = callback;
    }

    public void UpdatText()
    {
        if (text != null && textStr != null)
        {
            text.Content = textStr() ?? string.Empty;
        }
    }

    public override void Open()
    {
        UpdatText();
        Node.SetAsLastSibling();
        base.Open();
    }

    public override void OnButtonClick(string buttonName)
    {
        switch (buttonName)
        {
            case yes:
                // The dialog goes first, so an action that opens a panel finds the one beneath uncovered.
                Manager?.Close();
                YesCallback?.Invoke();
                break;
            case cancel:
            case BlackMask:
                Manager?.Close();
                break;
            default:
                base.OnButtonClick(buttonName);
                break;
        }
    }

    private UIManager? Manager => Service<UIManager>();

    private void OnKey(string key)
    {
        // A button chosen with Tab is what Enter presses (the keyboard's focus does that); otherwise Enter is yes.
        if (key == "Enter" && canvasGroup.Interactable && Manager?.GetTop() == UIPanelType.confirm
            && Service<PanelFocus>()?.HasFocusIn(Node) != true)
        {
            OnButtonClick(yes);
        }
    }
}
