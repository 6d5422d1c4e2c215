using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Store;


namespace Loomfall.Flow.States;

/// <summary>
/// After every change of the board: gap numbers and locked cards are worked out again, the move is scored,
/// a completed row pays its line bonus, and the game goes on to the win or back to play.
/// </summary>
public sealed class GameScoringState : GamePlayStateBase
{
    private BoardRow? targetRow;
    private Action? onDone;
    private Card? movedCard;
    private int fromColumn;
    private bool hadScore;

    public GameScoringState(Game game)
        : base(game)
    {
        StateId = (uint)GameState.Scoring;
    }

    /// <summary>The particle object of a suit's burst.</summary>
    public static string ParticleObjectName(int suit, int faceMode) => suit switch
    {
        0 => "Particle_a",
        1 => "Particle_h",
        2 => faceMode != 0 ? "Particle_m2" : "Particle_m",
        3 => faceMode != 0 ? "Particle_f2" : "Particle_f",
        _ => string.Empty,
    };

    /// <summary>The particle system inside a suit's particle object.</summary>
    public static string ParticleSystemName(int suit, int faceMode) => suit switch
    {
        0 => "Particlea",
        1 => "Particleh",
        2 => faceMode != 0 ? "Particlem2" : "Particlem",
        3 => faceMode != 0 ? "Particlef2" : "Particlef",
        _ => string.Empty,
    };

    /// <summary>The line bonus for completing a row after <paramref name="steps"/> steps.</summary>
    public static int LineBonus(int steps) => steps <= 3 ? 2000 : steps <= 5 ? 1000 : 500;

    /// <summary>What the next entry works on: the target row, the moved card (null after undo), the way back, the source slot.</summary>
    public void Prepare(BoardRow target, Card? moved, Action? onDone, int fromColumn)
    {
        targetRow = target;
        movedCard = moved;
        this.onDone = onDone;
        this.fromColumn = fromColumn;
    }

    /// <summary>Moves the suit's particle object onto the card, draws it on top and bursts its particles, sized by the board.</summary>
    public void ShowParticles(Card c)
    {
        int front = Game.Service<DataManager>()!.FaceMode;
        string name = ParticleObjectName(c.Suit, front);
        if (name.Length == 0)
        {
            return;
        }

        ParticleSystem? system = CardParticles.Find(Game, name, ParticleSystemName(c.Suit, front));
        if (system == null)
        {
            return;
        }

        Node particle = system.Node.Parent!;
        particle.LocalPosition = c.GetLocalPosition();
        particle.SetAsLastSibling();
        float s = Game.GetBoardScale();
        system.StartSize = s * 0.25f;
        system.StartSpeed = s * 0.4f;
        system.ShapeScale = new Vector3(s * 0.5f, s * 0.7f, 0f);
        system.Play();
    }

    /// <summary>Pays the bonus of the completed row by how few steps it took.</summary>
    public void PayLineBonus()
    {
        int row = Math.Max(0, Game.IndexOfRow(targetRow));
        int bonus = LineBonus(Game.Steps);
        Game.RecordLineBonus(row, bonus, true);
        Game.Score += bonus;
    }

    protected override void OnEnterCore()
    {
        BoardRow? row = targetRow;
        if (row == null)
        {
            onDone?.Invoke();
            return;
        }

        Game.RefreshGapsAfterMove();
        if (Game.Score < 0)
        {
            Game.Score = 0;
        }

        int oldCount = row.LockedCards.Count;
        hadScore = Game.Score != 0;
        Game.ResetIncompleteRows();
        if (movedCard != null)
        {
            Score(row, movedCard, oldCount);
        }

        if (row.IsComplete())
        {
            if (movedCard != null)
            {
                PayLineBonus();
            }

            Game.Steps = 0;
            if (Game.Rows.All(h => h.LockedCards.Count == 6))
            {
                Game.PlayWinFlourish();
                Game.MoveScores.Clear();
                Game.ForgetAccounts();
                Machine!.ChangeState((uint)GameState.Win);
                return;
            }
        }

        if (onDone != null)
        {
            Game.OfferNewDealWhenStuck();
            onDone();
        }
    }

    private void Score(BoardRow row, Card c, int oldCount)
    {
        bool grew = Game.RefreshLockedCards(true, false);
        bool inSlot0 = c.Row != null && c.Row.IndexOf(c) == 0;
        if (!grew && !inSlot0)
        {
            Game.MoveScores.Add(0);
            return;
        }

        if (!c.IsGap)
        {
            Card moved = c;
            Game.Service<DelayManager>()!.DelayCallback(Game.Timings.CardMoveTime, () =>
            {
                ShowParticles(moved);
                Game.Sounds?.Play(BoardSound.MoveRight);
            });
        }

        int newCount = row.LockedCards.Count;
        int gain = (newCount - oldCount) * 100;
        int change;
        switch (Game.Service<DataManager>()!.GameDifficulty)
        {
            case 0:
                change = gain + (hadScore ? 0 : 400);
                break;
            case 1 when !inSlot0:
                Card first = row.Cards[0];
                if (Game.SettleOnAccount(first))
                {
                    change = gain - 100;
                }
                else
                {
                    change = gain;
                }

                break;
            case 1 when newCount == oldCount:
                if (fromColumn != 0)
                {
                    Game.GiveOnAccount(c);
                    Game.Score += 100;
                    Game.MoveScores.Add(100);
                }
                else
                {
                    Game.MoveScores.Add(0);
                }

                return;
            case 1:
                // The 100 paid on account is settled here, so the card leaves the list: kept, it would be
                // taken back a second time by the next card that locks in its row.
                change = Game.SettleOnAccount(c) ? gain - 100 : gain;
                break;
            default:
                Game.MoveScores.Add(0);
                return;
        }

        Game.Score += change;
        Game.MoveScores.Add(change);
    }
}
