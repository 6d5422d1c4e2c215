using Loomfall.Engine.Scene;
using Loomfall.Store;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>
/// Advances the stored position in the live-deal list of the current difficulty, one frame after a live
/// deal has been laid out. The first one of a stage is its <c>Service&lt;TextUtily&gt;()</c>.
/// </summary>
public sealed class TextUtily : Component
{

    public override void Awake() => Node.Stage?.GetOrAddService(() => this);

    public override void OnDestroy() => Node?.Stage?.RemoveService(this);

    public void reSetLe()
    {
        Stage? s = Node.Stage;
        if (s == null)
        {
            return;
        }

        s.GetService<FrameWait>()!.After(0f, () =>
        {
            DataManager dm = s.GetService<DataManager>()!;
            string key = dm.GameDifficult != 0 ? MyString.HARDLEVEL : MyString.EASYLEVEL;
            dm.Store.SetInt(key, dm.Store.GetInt(key) + 1);
        });
    }
}
