namespace Lan.Namespaces.Tests.Harness;

/// <summary>
/// What the links do to traffic between any two test hosts: each datagram is lost with
/// <see cref="LossPercent"/> chance (dropped as it reaches its receiver, silently, as a lossy link does; a drop on the way out would
/// be an error the sender sees) and arrives <see cref="DelayMs"/> late
/// (half on the sender's link, half on the receiver's, both ways).
/// </summary>
public sealed record LinkFaults(int LossPercent, int DelayMs)
{
    public static readonly LinkFaults None = new(0, 0);
    public static readonly LinkFaults LossAndDelay = new(20, 100);

    public bool Any => LossPercent > 0 || DelayMs > 0;

    public override string ToString() => Any ? $"{LossPercent}% loss, {DelayMs} ms delay" : "clean";
}
