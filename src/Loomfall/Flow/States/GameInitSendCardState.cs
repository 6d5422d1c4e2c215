using Loomfall.Board;
using Loomfall.Store;
using Loomfall.Ui;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Flow.States;

/// <summary>
/// The opening deal: after a short pause all 28 cards fly from above the screen to their slots, the rows
/// turn face up (scheduled by the deal itself), and play opens once they have.
/// </summary>
public sealed class GameInitSendCardState : GamePlayStateBase
{
    private readonly IReadOnlyList<GameHeap> gh;
    private float timer;
    private int step;
    private bool playAudio;

    public GameInitSendCardState(Game game, float sendCardTime)
        : base(game)
    {
        id = (uint)GameState.InitSendCardState;
        interval = (sendCardTime - game.Timings.CardMoveTime) / 30f;
        gh = game.GHS;
    }

    /// <summary>The longest play waits for the rows to turn face up, counted from the end of the flight's pause.</summary>
    private float FaceUpLimit => (game.Timings.CardMoveTime * 2f) + 0.4f + game.Timings.CardFlipTime;

    /// <summary>The pause before the cards fly.</summary>
    public float interval { get; }

    public int Step => step;

    protected override void _OnEnter()
    {
        game.Service<GameController>()?.NoteState(id);
        game.Playing = true;
        game.Service<UIMagicButton>()?.HideForWin(false);
        game.Service<DataManager>()!.Store.SetInt(MyString.ZYJUNMOVE, 1);
        game.flipType = game.Random.NextDouble() > 0.5;
        playAudio = false;
        timer = 0f;
        step = 0;
    }

    protected override void _OnUpdate()
    {
        // The deal waits, where it stood, while a full-screen advertisement covers the table.
        if (game.Service<UIManager>()?.IsFullScreenAdShowing() ?? false)
        {
            return;
        }

        if (!playAudio)
        {
            playAudio = true;
            game.Sounds?.PlayDealClip();
        }

        timer += game.Stage!.DeltaTime;

        // The deal is paced by this timer: every frame counts until it is over.
        game.Stage.WakeWithin(0);
        switch (step)
        {
            case 0 when timer >= interval:
                timer = 0f;
                foreach (GameHeap row in gh)
                {
                    foreach (Card c in row.HeapAllCard)
                    {
                        c.MoveTo(row.Pos(c), game.Timings.CardMoveTime * 2f);
                    }
                }

                step = 1;
                break;
            case 1 when timer >= game.Timings.CardMoveTime:
                timer = 0f;
                step = 2;
                break;
            // Play opens on a face-up board: the rows' own turn ends a little after the flight, and a tap
            // before it would be refused. The limit keeps a deal whose turn never comes from waiting for ever.
            case 2 when timer >= game.Timings.CardFlipTime && (game.flipover || timer >= FaceUpLimit):
                game.ForEachBar(b => b.HintButtonDisable(false));
                _StateMachine!.ChangeState((uint)GameState.Player);
                break;
        }
    }
}
