
#pragma warning disable CA1708 // the game's established members differing only in case (docs/architecture.md)

namespace Loomfall.Board;

/// <summary>The hard game's payments on account: rank-0 cards paid 100 for reaching a first slot unlocked.</summary>
public sealed partial class Game
{
    /// <summary>Pays <paramref name="c"/> on account, as part of the score entry about to be appended.</summary>
    internal void GiveOnAccount(Card c)
    {
        givenlog.Add((scorelist.Count, c, true));
        givencard.Add(c);
    }

    /// <summary>Settles the payment on account of <paramref name="c"/>, if it has one; part of the entry about to be appended.</summary>
    internal bool SettleOnAccount(Card c)
    {
        if (!givencard.Remove(c))
        {
            return false;
        }

        givenlog.Add((scorelist.Count, c, false));
        return true;
    }

    /// <summary>Reverts what the score entries from <paramref name="entries"/> on did to the payments on account.</summary>
    internal void UndoAccountsFrom(int entries)
    {
        for (int i = givenlog.Count - 1; i >= 0 && givenlog[i].Entry >= entries; i--)
        {
            (_, Card card, bool added) = givenlog[i];
            if (added)
            {
                givencard.Remove(card);
            }
            else if (!givencard.Contains(card))
            {
                givencard.Add(card);
            }

            givenlog.RemoveAt(i);
        }
    }

    /// <summary>Forgets every payment on account (a new deal, a win).</summary>
    internal void ForgetAccounts()
    {
        givencard.Clear();
        givenlog.Clear();
    }
}
