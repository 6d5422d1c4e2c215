namespace Loomfall.Ui;

/// <summary>The wand counter: the coin counter's mirror for wands, sliding in from the left, with no badge or flights.</summary>
public sealed class UIMagicCount : UICounterPanel
{
    public override UIPanelType Type => UIPanelType.magiccount;

    protected override float AwaySide => -1f;
}
