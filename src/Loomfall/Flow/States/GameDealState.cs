using Loomfall.Board;
using Loomfall.CoinsAndWand;
using Loomfall.Store;
using Loomfall.Ui;


namespace Loomfall.Flow.States;

/// <summary>
/// The opening deal: after a short pause all 28 cards fly from above the screen to their slots, the rows
/// turn face up (scheduled by the deal itself), and play opens once they have.
/// </summary>
public sealed class GameDealState : GamePlayStateBase
{
    private readonly IReadOnlyList<BoardRow> rows;
    private float timer;
    private int step;
    private bool playAudio;

    public GameDealState(Game game, float dealTime)
        : base(game)
    {
        StateId = (uint)GameState.Deal;
        PauseBeforeFlight = (dealTime - game.Timings.CardMoveTime) / 30f;
        rows = game.Rows;
    }

    /// <summary>The longest play waits for the rows to turn face up, counted from the end of the flight's pause.</summary>
    private float FaceUpLimit => (Game.Timings.CardMoveTime * 2f) + 0.4f + Game.Timings.CardFlipTime;

    /// <summary>The pause before the cards fly.</summary>
    public float PauseBeforeFlight { get; }

    public int Step => step;

    protected override void OnEnterCore()
    {
        Game.Playing = true;
        Game.Service<WandButton>()?.HideForWin(false);
        Game.Service<DataManager>()!.Store.SetInt(PreferenceKeys.UndoDimmed, 1);
        Game.FinishWithSpin = Game.Random.NextDouble() > 0.5;
        playAudio = false;
        timer = 0f;
        step = 0;
    }

    protected override void OnUpdateCore()
    {
        // The deal waits, where it stood, while a full-screen advertisement covers the table.
        if (Game.Service<PanelManager>()?.IsFullScreenAdShowing() ?? false)
        {
            return;
        }

        if (!playAudio)
        {
            playAudio = true;
            Game.Sounds?.PlayDealClip();
        }

        timer += Game.Stage!.DeltaTime;

        // The deal is paced by this timer: every frame counts until it is over.
        Game.Stage.WakeWithin(0);
        switch (step)
        {
            case 0 when timer >= PauseBeforeFlight:
                timer = 0f;
                foreach (BoardRow row in rows)
                {
                    foreach (Card c in row.Cards)
                    {
                        c.MoveTo(row.PositionOf(c), Game.Timings.CardMoveTime * 2f);
                    }
                }

                step = 1;
                break;
            case 1 when timer >= Game.Timings.CardMoveTime:
                timer = 0f;
                step = 2;
                break;
            // Play opens on a face-up board: the rows' own turn ends a little after the flight, and a tap
            // before it would be refused. The limit keeps a deal whose turn never comes from waiting for ever.
            case 2 when timer >= Game.Timings.CardFlipTime && (Game.FlipFinished || timer >= FaceUpLimit):
                Game.ForEachBar(b => b.DimHintButton(false));
                Machine!.ChangeState((uint)GameState.Playing);
                break;
        }
    }
}
