using System.Runtime.CompilerServices;
using Studio.Lan;

namespace Studio.SharedVoxels;

/// <summary>
/// The host's record of one round of the load vote, beside the session counter it drives. Answers reach the
/// host from each participant separately, so without a record of the round an accept that arrives after a
/// decline and its reset would be counted into the next proposal, and a prompt answered twice would count
/// twice: a load could then run without everybody's agreement.
/// </summary>
public sealed class LoadVote
{
    private static readonly ConditionalWeakTable<MPGameManager, LoadVote> s_votes = new();

    private readonly HashSet<uint> _accepted = new();

    /// <summary>A proposal is out and no decline has ended it.</summary>
    public bool Open { get; private set; }

    public static LoadVote Of(MPGameManager game) => s_votes.GetOrCreateValue(game);

    /// <summary>A new proposal: the count starts again from nobody.</summary>
    public void Start(MPGameManager game)
    {
        _accepted.Clear();
        Open = true;
        game.clientLoadProjectReady.Value = 0;
    }

    /// <summary>One participant's accept, counted once per round and only while the round is open.</summary>
    public void Accept(MPGameManager game, uint voter)
    {
        if (!Open || game.clientLoadProjectReady.Value == -1 || !_accepted.Add(voter)) return;
        game.clientLoadProjectReady.Value += 1;
    }

    /// <summary>One decline ends the round for everybody.</summary>
    public void Decline(MPGameManager game)
    {
        Open = false;
        game.clientLoadProjectReady.Value = -1;
    }

    /// <summary>The proposer is done with the round (loaded or abandoned).</summary>
    public void Reset(MPGameManager game)
    {
        Open = false;
        _accepted.Clear();
        game.clientLoadProjectReady.Value = 0;
    }
}
