/*
 * Checks that the host refuses a device that asks for authority over a stroke, or for a new
 * stroke, while naming ids that belong to another device. Each test starts a full session with
 * StrokePeers, collects network ids from two devices, and calls the command with a mismatched mix.
 * A refusal shows only as a log line, so the tests mark the log's length first, wait for a later
 * matching line, and then check that strokes and authority are as before.
 */
using Studio.Platform.Core;
using Studio.SharedStrokes;

namespace Studio.SharedStrokes.Tests;

/// <summary>The host grants a device authority only over a stroke it asked for, through its own connection object.</summary>
public class AuthorityTests
{
    public static TheoryData<string> Requests => new() { "other's stroke", "other's handler", "other's connection id" };

    [Theory]
    [MemberData(nameof(Requests))]
    public void AuthorityRequest_NotForTheSendersOwnStroke_IsRefused(string request)
    {
        // Three peers let both parties be clients: device 1 owns the stroke, device 2 sends the
        // request, and the host only judges.
        using var s = new StrokePeers(3);
        s.StartStrokeSession();
        var theirs = s.PressAndBind(1);
        s.Draw(1, 1);
        s[2].Controller.OnBackgroundButtonDown();
        Assert.True(s.WaitFor(() => s[2].Handler!.currentStroke is { HasAuthority: true }));
        var mine = s[2].Handler!.currentStroke!;
        var myConn = s[2].Handler!.myPlayerConn!;
        var myHandler = s[2].Handler!;
        var theirHandlerId = s[1].Handler!.NetId;
        var theirConnId = s[1].Handler!.myPlayerConn!.NetId;

        // Only lines written after this count are searched, so authority messages from the two
        // normal presses above cannot satisfy the wait.
        int mark = Log.Since(0).Count;
        switch (request)
        {
            case "other's stroke": myConn.CmdAssignAuthority(myConn.NetId, myHandler.NetId, theirs.NetId); break;
            case "other's handler": myConn.CmdAssignAuthority(myConn.NetId, theirHandlerId, theirs.NetId); break;
            default: myConn.CmdAssignAuthority(theirConnId, myHandler.NetId, mine.NetId); break;
        }
        Assert.True(s.WaitFor(() => Log.Since(mark).Any(l => l.Text.Contains("CmdAssignAuthority") && l.Text.Contains("refused"))));
        // The extra frames give a wrongly granted authority time to arrive before its absence is
        // checked.
        s.Settle(0.2);
        Assert.False(s[2].Copy(theirs.NetId)!.HasAuthority);
        Assert.True(s[1].Copy(theirs.NetId)!.HasAuthority);
    }

    [Fact]
    public void StrokeRequest_NamingAnotherDevicesConnection_IsDropped()
    {
        using var s = new StrokePeers(3);
        s.StartStrokeSession();
        var mine = s[2].Handler!;
        int before = s[0].Strokes.Count;
        int mark = Log.Since(0).Count;
        mine.CmdSpawnStrokeOnServer(mine.NetId, s[1].Handler!.myPlayerConn!.NetId, Color.White);
        Assert.True(s.WaitFor(() => Log.Since(mark).Any(l => l.Text.Contains("CmdSpawnStrokeOnServer") && l.Text.Contains("dropped"))));
        Assert.Equal(before, s[0].Strokes.Count);
    }
}
