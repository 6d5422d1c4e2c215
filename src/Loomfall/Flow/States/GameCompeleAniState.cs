using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Store;

#pragma warning disable IDE1006, CA1822 // the game's established member names, called on the instance as the game always has (docs/architecture.md)

namespace Loomfall.Flow.States;

/// <summary>
/// After every change of the board: gap numbers and locked cards are worked out again, the move is scored,
/// a completed row pays its line bonus, and the game goes on to the win or back to play.
/// </summary>
public sealed class GameCompeleAniState : GamePlayStateBase
{
    private GameHeap? gh;
    private Action? callBack;
    private Card? card;
    private int FromX;
    private bool count;

    public GameCompeleAniState(Game game)
        : base(game)
    {
        id = (uint)GameState.CompeleAni;
    }

    /// <summary>The particle object of a suit's burst.</summary>
    public static string cardParticle(int num, int cardFront) => num switch
    {
        0 => "Particle_a",
        1 => "Particle_h",
        2 => cardFront != 0 ? "Particle_m2" : "Particle_m",
        3 => cardFront != 0 ? "Particle_f2" : "Particle_f",
        _ => string.Empty,
    };

    /// <summary>The particle system inside a suit's particle object.</summary>
    public static string cardParticleSon(int num, int cardFront) => num switch
    {
        0 => "Particlea",
        1 => "Particleh",
        2 => cardFront != 0 ? "Particlem2" : "Particlem",
        3 => cardFront != 0 ? "Particlef2" : "Particlef",
        _ => string.Empty,
    };

    /// <summary>The line bonus for completing a row after <paramref name="steps"/> steps.</summary>
    public static int LineBonus(int steps) => steps <= 3 ? 2000 : steps <= 5 ? 1000 : 500;

    /// <summary>What the next entry works on: the target row, the moved card (null after undo), the way back, the source slot.</summary>
    public void Set(GameHeap target, Card? moved, Action? overCallBack, int formX)
    {
        gh = target;
        card = moved;
        callBack = overCallBack;
        FromX = formX;
    }

    /// <summary>Moves the suit's particle object onto the card, draws it on top and bursts its particles, sized by the board.</summary>
    public void showParticle(Card c)
    {
        int front = game.Service<DataManager>()!.FaceMode;
        string name = cardParticle(c.Suit, front);
        if (name.Length == 0)
        {
            return;
        }

        ParticleSystem? system = CardParticles.Find(game, name, cardParticleSon(c.Suit, front));
        if (system == null)
        {
            return;
        }

        Node particle = system.Node.Parent!;
        particle.LocalPosition = c.localPos();
        particle.SetAsLastSibling();
        float s = game.getBoardScale();
        system.StartSize = s * 0.25f;
        system.StartSpeed = s * 0.4f;
        system.ShapeScale = new Vector3(s * 0.5f, s * 0.7f, 0f);
        system.Play();
    }

    public void addSocre(int unmovecount)
    {
    }

    /// <summary>Pays the bonus of the completed row by how few steps it took.</summary>
    public void addcompliteLineScore()
    {
        int row = Math.Max(0, game.GetGameHeapIndex(gh));
        int bonus = LineBonus(game.steps);
        game.setPlayerScorePre(row, bonus, true);
        game.Scores += bonus;
    }

    protected override void _OnEnter()
    {
        game.Service<GameController>()?.NoteState(id);
        GameHeap? row = gh;
        if (row == null)
        {
            callBack?.Invoke();
            return;
        }

        game.funfresh();
        if (game.Scores < 0)
        {
            game.Scores = 0;
        }

        int oldCount = row.UnMove.Count;
        count = game.Scores != 0;
        game.setPlayerScoreUndo();
        if (card != null)
        {
            Score(row, card, oldCount);
        }

        if (row.CheakCanComplete())
        {
            if (card != null)
            {
                addcompliteLineScore();
            }

            game.steps = 0;
            if (game.GHS.All(h => h.UnMove.Count == 6))
            {
                game.finshRotateAll();
                game.scorelist.Clear();
                game.ForgetAccounts();
                _StateMachine!.ChangeState((uint)GameState.GameWin);
                return;
            }
        }

        if (callBack != null)
        {
            game.autoNewGame();
            callBack();
        }
    }

    private void Score(GameHeap row, Card c, int oldCount)
    {
        bool grew = game.checkUnmove(true, false);
        bool inSlot0 = c.gh != null && c.gh.GetIndex(c) == 0;
        if (!grew && !inSlot0)
        {
            game.scorelist.Add(0);
            return;
        }

        if (!c.IsGap)
        {
            Card moved = c;
            game.Service<DelayManager>()!.DelayCallBack(game.Timings.CardMoveTime, () =>
            {
                showParticle(moved);
                game.Sounds?.Play(BoardSound.MoveRight);
            });
        }

        int newCount = row.UnMove.Count;
        int gain = (newCount - oldCount) * 100;
        int change;
        switch (game.Service<DataManager>()!.GameDifficult)
        {
            case 0:
                change = gain + (count ? 0 : 400);
                break;
            case 1 when !inSlot0:
                Card first = row.HeapAllCard[0];
                if (game.SettleOnAccount(first))
                {
                    change = gain - 100;
                }
                else
                {
                    change = gain;
                }

                break;
            case 1 when newCount == oldCount:
                if (FromX != 0)
                {
                    game.GiveOnAccount(c);
                    game.Scores += 100;
                    game.scorelist.Add(100);
                }
                else
                {
                    game.scorelist.Add(0);
                }

                return;
            case 1:
                // The 100 paid on account is settled here, so the card leaves the list: kept, it would be
                // taken back a second time by the next card that locks in its row.
                change = game.SettleOnAccount(c) ? gain - 100 : gain;
                break;
            default:
                game.scorelist.Add(0);
                return;
        }

        game.Scores += change;
        game.scorelist.Add(change);
    }
}
