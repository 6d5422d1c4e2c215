using System.Globalization;
using System.Text;
using Loomfall.Board;
using Loomfall.Engine.Input;
using Loomfall.I18n;
using Loomfall.Ui;

namespace Loomfall.NewGame;

/// <summary>
/// "Play deal number…": the confirmation dialog asks for the number and shows the digits as they are typed. Only
/// digits are taken (Backspace takes the last one back); Enter or the dialog's OK plays the deal, Escape or Cancel
/// closes it. A number out of range is said in the dialog, which stays up with the digits kept so they can be mended.
/// </summary>
public sealed class DealNumberEntry
{
    /// <summary>"Type a deal number ({0}–{1}) and press Enter:"</summary>
    public const string PromptKey = "输入牌局编号（{0}–{1}），按回车开始：";

    /// <summary>"Deal numbers run from {0} to {1}."</summary>
    public const string OutOfRangeKey = "牌局编号须在 {0} 到 {1} 之间。";

    /// <summary>One digit more than a deal number has, so a number too large can be typed and then told.</summary>
    public const int MaxTyped = DealNumbers.MaxDigits + 1;

    private readonly PanelManager manager;
    private readonly Action<int> play;
    private readonly StringBuilder digits = new();
    private InputSystem? keys;
    private ConfirmPanel? panel;
    private bool wrong;

    public DealNumberEntry(PanelManager manager, Action<int> play)
    {
        this.manager = manager ?? throw new ArgumentNullException(nameof(manager));
        this.play = play ?? throw new ArgumentNullException(nameof(play));
    }

    /// <summary>The digits typed so far.</summary>
    public string Digits => digits.ToString();

    /// <summary>Whether the dialog is up asking for the number.</summary>
    public bool IsAsking => panel != null && manager.GetTop() == PanelId.Confirm && panel.Question == Question;

    /// <summary>Opens the dialog with nothing typed.</summary>
    public void Open()
    {
        digits.Clear();
        wrong = false;
        Ask();
    }

    /// <summary>One key while the dialog is up: a digit is typed, Backspace takes one back; anything else is left to the dialog.</summary>
    public void OnKey(string key)
    {
        if (!IsAsking)
        {
            Stop();
            return;
        }

        if (key.Length == 1 && char.IsAsciiDigit(key[0]))
        {
            if (digits.Length < MaxTyped && !(digits.Length == 0 && key[0] == '0'))
            {
                digits.Append(key[0]);
            }

            wrong = false;
        }
        else if (key == "Backspace" && digits.Length > 0)
        {
            digits.Length -= 1;
            wrong = false;
        }
        else
        {
            return;
        }

        panel!.UpdateText();
    }

    /// <summary>The dialog's text: the prompt, the digits with a caret, and the range told when the number was wrong.</summary>
    public string Question()
    {
        LanguageManager? lm = manager.Service<LanguageManager>();
        string first = DealNumbers.First.ToString(CultureInfo.InvariantCulture);
        string last = DealNumbers.Last.ToString(CultureInfo.InvariantCulture);
        string prompt = lm?.Format(PromptKey, first, last) ?? $"Type a deal number ({first}–{last}) and press Enter:";
        string text = prompt + "\n\n" + (digits.Length == 0 ? "_" : digits + "_");
        if (wrong)
        {
            text += "\n\n" + (lm?.Format(OutOfRangeKey, first, last) ?? $"Deal numbers run from {first} to {last}.");
        }

        return text;
    }

    /// <summary>OK or Enter: a deal number plays its deal; anything else is told, with the dialog up again.</summary>
    public void Submit()
    {
        if (DealNumbers.Parse(Digits) is int number)
        {
            Stop();
            play(number);
            return;
        }

        wrong = true;
        Ask();
    }

    private void Ask()
    {
        panel = manager.GetPanel<PanelBase>(PanelId.Confirm) as ConfirmPanel;
        if (panel == null)
        {
            return;
        }

        if (keys == null)
        {
            keys = manager.Service<InputSystem>();
            if (keys != null)
            {
                keys.KeyPressed += OnKey;
            }
        }

        panel.SetQuestion(Question, Submit);
        manager.Open(PanelId.Confirm);
        panel.UpdateText();
    }

    private void Stop()
    {
        if (keys != null)
        {
            keys.KeyPressed -= OnKey;
            keys = null;
        }
    }
}
