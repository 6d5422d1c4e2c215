

namespace Loomfall.Board;

/// <summary>The hard game's payments on account: rank-0 cards paid 100 for reaching a first slot unlocked.</summary>
public sealed partial class Game
{
    /// <summary>Pays <paramref name="c"/> on account, as part of the score entry about to be appended.</summary>
    internal void GiveOnAccount(Card c)
    {
        AccountLog.Add((MoveScores.Count, c, true));
        PaidOnAccount.Add(c);
    }

    /// <summary>Settles the payment on account of <paramref name="c"/>, if it has one; part of the entry about to be appended.</summary>
    internal bool SettleOnAccount(Card c)
    {
        if (!PaidOnAccount.Remove(c))
        {
            return false;
        }

        AccountLog.Add((MoveScores.Count, c, false));
        return true;
    }

    /// <summary>Reverts what the score entries from <paramref name="entries"/> on did to the payments on account.</summary>
    internal void UndoAccountsFrom(int entries)
    {
        for (int i = AccountLog.Count - 1; i >= 0 && AccountLog[i].Entry >= entries; i--)
        {
            (_, Card card, bool added) = AccountLog[i];
            if (added)
            {
                PaidOnAccount.Remove(card);
            }
            else if (!PaidOnAccount.Contains(card))
            {
                PaidOnAccount.Add(card);
            }

            AccountLog.RemoveAt(i);
        }
    }

    /// <summary>Makes again the changes to the payments on account an undo reverted (<paramref name="changes"/> in their order).</summary>
    internal void RedoAccounts(IEnumerable<(int Entry, Card Card, bool Added)> changes)
    {
        foreach ((int entry, Card card, bool added) in changes)
        {
            if (added)
            {
                if (!PaidOnAccount.Contains(card))
                {
                    PaidOnAccount.Add(card);
                }
            }
            else
            {
                PaidOnAccount.Remove(card);
            }

            AccountLog.Add((entry, card, added));
        }
    }

    /// <summary>Forgets every payment on account (a new deal, a win).</summary>
    internal void ForgetAccounts()
    {
        PaidOnAccount.Clear();
        AccountLog.Clear();
    }
}
