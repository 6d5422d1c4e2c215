using Loomfall.Engine.Scene;
using Loomfall.Store;

namespace Loomfall.Ui;

/// <summary>
/// Advances the stored position in the live-deal list of the current difficulty, one frame after a live
/// deal has been laid out. The first one of a stage is its <see cref="Instance"/>.
/// </summary>
public sealed class TextUtily : Component
{
    public static TextUtily? Instance => Stage.Current?.GetService<TextUtily>();

    public override void Awake() => (Node.Stage ?? Stage.Current)?.GetOrAddService(() => this);

    public override void OnDestroy() => (Node?.Stage ?? Stage.Current)?.RemoveService(this);

    public void reSetLe()
    {
        Stage? s = Node.Stage ?? Stage.Current;
        if (s == null)
        {
            return;
        }

        FrameWait.Of(s).After(0f, () =>
        {
            DataManager dm = DataManager.For(s);
            string key = dm.GameDifficult != 0 ? MyString.HARDLEVEL : MyString.EASYLEVEL;
            dm.Store.SetInt(key, dm.Store.GetInt(key) + 1);
        });
    }
}
