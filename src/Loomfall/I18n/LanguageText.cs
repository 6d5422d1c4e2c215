using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.I18n;

/// <summary>
/// Fills the label on its node with the text of <see cref="Key"/>, and again after every language load.
/// </summary>
public class LanguageText : Component
{
    private string key = string.Empty;
    private Action? listener;

    /// <summary>The key of the label's text (authored).</summary>
    public string Key
    {
        get => key;
        set
        {
            key = value ?? string.Empty;
            if (Manager != null && Manager.IsLoaded)
            {
                OnLanguageChange();
            }
        }
    }

    /// <summary>The label filled.</summary>
    public Text? Text { get; protected set; }

    /// <summary>The manager listened to; set when the component starts.</summary>
    public LanguageManager? Manager { get; private set; }

    /// <summary>Finds the label.</summary>
    public override void Awake()
    {
        Text = GetComponent<Text>();
    }

    public override void Start()
    {
        Manager = Service<LanguageManager>();
        if (Manager == null)
        {
            return;
        }

        listener = OnLanguageChange;
        Manager.AddOnLanguageChange(listener);
        if (Manager.IsLoaded)
        {
            OnLanguageChange();
        }
    }

    public override void OnDestroy()
    {
        if (listener != null)
        {
            Manager?.RemoveOnLanguageChange(listener);
            listener = null;
        }
    }

    public virtual void OnLanguageChange()
    {
        Show(Manager?.GetString(key) ?? string.Empty);
    }

    /// <summary>Puts a text on the label (found late if the label was added after this component).</summary>
    protected void Show(string content)
    {
        Text ??= GetComponent<Text>();
        if (Text != null)
        {
            Text.Content = content;
        }
    }
}
