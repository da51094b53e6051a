using System.Runtime.CompilerServices;
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Lan;

/// <summary>
/// The host's record of one round of the load vote, beside the session counters it drives. Answers reach the
/// host from each participant separately, so without a record of the round an accept that arrives after a
/// decline and its reset would be counted into the next proposal, and a prompt answered twice would count
/// twice: a load could then run without everybody's agreement. The round's voters are the participants
/// present when it was proposed, less those who have left since; one who joins later was never asked.
/// Once every voter has accepted, the proposer alone may send load steps, until the next proposal.
/// </summary>
public sealed class LoadVote
{
    private static readonly ConditionalWeakTable<MPGameManager, LoadVote> s_votes = new();

    private readonly HashSet<NetConnection> _voters = new();
    private readonly HashSet<NetConnection> _accepted = new();

    /// <summary>A proposal is out and no decline has ended it.</summary>
    public bool Open { get; private set; }

    /// <summary>Every voter accepted: the proposer's load steps are taken until the next proposal.</summary>
    public bool Agreed { get; private set; }

    /// <summary>Who proposed the current (or last agreed) round.</summary>
    public NetConnection? Proposer { get; private set; }

    public static LoadVote Of(MPGameManager game) => s_votes.GetOrCreateValue(game);

    /// <summary>A new proposal from <paramref name="proposer"/>; false while another round waits for its answers (one prompt at a time).</summary>
    public bool Start(MPGameManager game, NetConnection proposer, IReadOnlyCollection<NetConnection> present)
    {
        if (Open) return false;
        _voters.Clear();
        _voters.UnionWith(present);
        _accepted.Clear();
        Proposer = proposer;
        Open = true;
        Agreed = false;
        Publish(game);
        return true;
    }

    /// <summary>One voter's accept, counted once per round and only while the round is open.</summary>
    public void Accept(MPGameManager game, NetConnection voter)
    {
        if (!Open || !_voters.Contains(voter) || !_accepted.Add(voter)) return;
        Publish(game);
    }

    /// <summary>One decline ends the round for everybody; false when no round is open (nothing to decline).</summary>
    public bool Decline(MPGameManager game, NetConnection voter)
    {
        if (!Open || !_voters.Contains(voter)) return false;
        Open = false;
        Agreed = false;
        game.clientLoadProjectReady.Value = -1;
        return true;
    }

    /// <summary>The proposer is done with the answers (loading or abandoned); anybody else's reset is ignored.</summary>
    public void Reset(MPGameManager game, NetConnection who)
    {
        if (who != Proposer) return;
        Open = false;
        _accepted.Clear();
        _voters.Clear();
        game.clientLoadProjectReady.Value = 0;
        game.loadVoters.Value = 0;
    }

    /// <summary>A load step from <paramref name="who"/> belongs to an agreed round.</summary>
    public bool MayLoad(NetConnection? who) => Agreed && who is not null && who == Proposer;

    /// <summary>Those who left are no longer asked; a proposer who left ends the round.</summary>
    internal void Keep(MPGameManager game, IReadOnlyCollection<NetConnection> present)
    {
        if (Proposer is { } p && !present.Contains(p))
        {
            Proposer = null;
            Agreed = false;
            if (Open)
            {
                Open = false;
                _accepted.Clear();
                _voters.Clear();
                game.clientLoadProjectReady.Value = -1;
                game.loadVoters.Value = 0;
                Log.Info("The proposer of the load left; the round ends");
            }
            return;
        }
        if (!Open) return;
        int before = _voters.Count;
        _voters.RemoveWhere(v => !present.Contains(v));
        _accepted.RemoveWhere(v => !present.Contains(v));
        if (_voters.Count != before) Publish(game);
    }

    private void Publish(MPGameManager game)
    {
        Agreed = Open && _voters.Count > 0 && _accepted.IsSupersetOf(_voters);
        game.clientLoadProjectReady.Value = _accepted.Count;
        game.loadVoters.Value = _voters.Count;
    }
}
