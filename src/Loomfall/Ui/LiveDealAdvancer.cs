using Loomfall.Engine.Scene;
using Loomfall.Store;


namespace Loomfall.Ui;

/// <summary>
/// Advances the stored position in the live-deal list of the current difficulty, one frame after a live
/// deal has been laid out. The first one of a stage is its <c>Service&lt;LiveDealAdvancer&gt;()</c>.
/// </summary>
public sealed class LiveDealAdvancer : Component
{

    public override void Awake() => Node.Stage?.GetOrAddService(() => this);

    public override void OnDestroy() => Node?.Stage?.RemoveService(this);

    public void AdvanceLiveDeal()
    {
        Stage? s = Node.Stage;
        if (s == null)
        {
            return;
        }

        s.GetService<FrameWait>()!.After(0f, () =>
        {
            DataManager data = s.GetService<DataManager>()!;
            string key = data.GameDifficulty != 0 ? PreferenceKeys.HardLevelCounter : PreferenceKeys.EasyLevelCounter;
            data.Store.SetInt(key, data.Store.GetInt(key) + 1);
        });
    }
}
