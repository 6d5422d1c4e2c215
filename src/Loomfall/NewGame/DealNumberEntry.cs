using System.Globalization;
using System.Text;
using Loomfall.Board;
using Loomfall.Engine.Input;
using Loomfall.I18n;
using Loomfall.Ui;

namespace Loomfall.NewGame;

/// <summary>
/// "Play deal number…": the confirmation dialog asks for the number and shows the digits as they are typed. Only
/// digits are taken (Backspace takes back the one before the cursor); Enter or the dialog's OK plays the deal, Escape
/// or Cancel closes it. A number out of range is said in the dialog, which stays up with the digits kept so they can be
/// mended.
/// <para>
/// The arrows alone enter a number too, as a controller's d-pad does on a console: a cursor (drawn in brackets) stands on
/// a digit or on the free place after the last one; Up and Down turn the digit under it (9 wraps to 0, and the free
/// place turns into a new digit, 1 or 9), Left and Right move it. A typed digit goes where the cursor is (over the digit
/// there, or added at the end) and the cursor moves on, so typing alone works as it always did and the two mix.
/// While the dialog asks, the arrows belong to the entry, not to the dialog's focus (<see cref="IArrowKeyField"/>).
/// </para>
/// </summary>
public sealed class DealNumberEntry : IArrowKeyField
{
    /// <summary>"Type a deal number ({0}–{1}) and press Enter:"</summary>
    public const string PromptKey = "输入牌局编号（{0}–{1}），按回车开始：";

    /// <summary>"Or with the arrows: Up and Down change the digit in brackets, Left and Right move between digits."</summary>
    public const string ArrowsKey = "或用方向键：上下改变括号中的数字，左右移动。";

    /// <summary>"Deal numbers run from {0} to {1}."</summary>
    public const string OutOfRangeKey = "牌局编号须在 {0} 到 {1} 之间。";

    /// <summary>One digit more than a deal number has, so a number too large can be typed and then told.</summary>
    public const int MaxTyped = DealNumbers.MaxDigits + 1;

    private readonly PanelManager manager;
    private readonly Action<int> play;
    private readonly StringBuilder digits = new();
    private InputSystem? keys;
    private ConfirmPanel? panel;
    private int cursor;
    private bool wrong;

    public DealNumberEntry(PanelManager manager, Action<int> play)
    {
        this.manager = manager ?? throw new ArgumentNullException(nameof(manager));
        this.play = play ?? throw new ArgumentNullException(nameof(play));
    }

    /// <summary>The digits typed so far.</summary>
    public string Digits => digits.ToString();

    /// <summary>Where the cursor stands: on the digit of that index, or on the free place after the last one (the count of digits).</summary>
    public int Cursor => cursor;

    /// <summary>Whether the dialog is up asking for the number.</summary>
    public bool IsAsking => panel != null && manager.GetTop() == PanelId.Confirm && panel.Question == Question;

    /// <inheritdoc/>
    public bool TakesArrows => IsAsking;

    /// <summary>Opens the dialog with nothing typed.</summary>
    public void Open()
    {
        digits.Clear();
        cursor = 0;
        wrong = false;
        Ask();
    }

    /// <summary>One key while the dialog is up: a digit, Backspace or an arrow edits the number; anything else is left to the dialog.</summary>
    public void OnKey(string key)
    {
        if (!IsAsking)
        {
            Stop();
            return;
        }

        if (!Edit(key))
        {
            return;
        }

        wrong = false;
        panel!.UpdateText();
    }

    /// <summary>Applies one key to the digits and the cursor; false for a key the entry does not take.</summary>
    private bool Edit(string key)
    {
        if (key.Length == 1 && char.IsAsciiDigit(key[0]))
        {
            // No deal number starts with 0, so a 0 typed first is refused as it always was.
            if (cursor == 0 && key[0] == '0')
            {
                return true;
            }

            if (cursor < digits.Length)
            {
                digits[cursor] = key[0];
                cursor++;
            }
            else if (digits.Length < MaxTyped)
            {
                digits.Append(key[0]);
                cursor = digits.Length;
            }

            return true;
        }

        switch (key)
        {
            case "Backspace":
                if (cursor > 0)
                {
                    digits.Remove(cursor - 1, 1);
                    cursor--;
                }

                return true;
            case "Up":
            case "Down":
                Turn(key == "Up" ? 1 : 9);
                return true;
            case "Left":
                cursor = Math.Max(0, cursor - 1);
                return true;
            case "Right":
                // The free place after the last digit is a place only while another digit fits.
                if (cursor < Math.Min(digits.Length, MaxTyped - 1))
                {
                    cursor++;
                }

                return true;
            default:
                return false;
        }
    }

    /// <summary>Turns the digit under the cursor by <paramref name="step"/> (1 up, 9 down, modulo 10); the free place counts as 0.</summary>
    private void Turn(int step)
    {
        if (cursor < digits.Length)
        {
            digits[cursor] = (char)('0' + ((digits[cursor] - '0' + step) % 10));
        }
        else if (digits.Length < MaxTyped)
        {
            digits.Append((char)('0' + step));
        }
    }

    /// <summary>The digits as shown: the cursor's digit in brackets, and the free place as "_" while another digit fits.</summary>
    public string Shown()
    {
        var shown = new StringBuilder();
        for (int i = 0; i <= digits.Length; i++)
        {
            string place = i < digits.Length ? digits[i].ToString() : digits.Length < MaxTyped ? "_" : string.Empty;
            shown.Append(i == cursor && place.Length > 0 ? "[" + place + "]" : place);
        }

        return shown.ToString();
    }

    /// <summary>The dialog's text: the prompt, the digits with a caret, and the range told when the number was wrong.</summary>
    public string Question()
    {
        LanguageManager? lm = manager.Service<LanguageManager>();
        string first = DealNumbers.First.ToString(CultureInfo.InvariantCulture);
        string last = DealNumbers.Last.ToString(CultureInfo.InvariantCulture);
        string prompt = lm?.Format(PromptKey, first, last) ?? $"Type a deal number ({first}–{last}) and press Enter:";
        string arrows = lm?.GetString(ArrowsKey) ?? "Or with the arrows: Up and Down change the digit in brackets, Left and Right move between digits.";
        string text = prompt + "\n" + arrows + "\n\n" + Shown();
        if (wrong)
        {
            text += "\n\n" + (lm?.Format(OutOfRangeKey, first, last) ?? $"Deal numbers run from {first} to {last}.");
        }

        return text;
    }

    /// <summary>OK or Enter: a deal number plays its deal; anything else is told, with the dialog up again.</summary>
    public void Submit()
    {
        // A digit turned to 0 with the arrows may lead the number; it counts for nothing, as on paper.
        if (DealNumbers.Parse(Digits.TrimStart('0')) is int number)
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

        manager.Node.Stage?.SetService<IArrowKeyField>(this);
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
        if (manager.Node.Stage?.GetService<IArrowKeyField>() == this)
        {
            manager.Node.Stage.RemoveService<IArrowKeyField>(this);
        }

        if (keys != null)
        {
            keys.KeyPressed -= OnKey;
            keys = null;
        }
    }
}
