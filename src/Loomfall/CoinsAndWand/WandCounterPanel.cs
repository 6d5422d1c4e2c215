using Loomfall.Store;
using Loomfall.Ui;

namespace Loomfall.CoinsAndWand;

/// <summary>The wand counter: the coin counter's mirror for wands, sliding in from the left, with no badge or flights.</summary>
public sealed class WandCounterPanel : CounterPanel
{
    public override PanelId Type => PanelId.WandCounter;

    protected override float AwaySide => -1f;

    public override void Awake()
    {
        base.Awake();
        UpdateText(Service<DataManager>()?.MagicCount ?? 0);
    }
}
