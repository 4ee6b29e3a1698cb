/// <summary>
/// How long the touch bridge waits for its clients. A request must arrive whole within <see cref="RequestTimeout"/>;
/// a phone that sends nothing for <see cref="IdleTimeout"/> is closed (its page connects again by itself); a phone
/// that stops answering the bridge's pings for <see cref="PingTimeout"/> is gone; when all places are taken, a new
/// page takes the place of the client that has sent nothing for the longest, if that is at least
/// <see cref="StaleAfter"/>.
/// </summary>
public sealed record TouchBridgeLimits
{
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(5);
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(60);
    public TimeSpan PingInterval { get; init; } = TimeSpan.FromSeconds(5);
    public TimeSpan PingTimeout { get; init; } = TimeSpan.FromSeconds(10);
    public TimeSpan StaleAfter { get; init; } = TimeSpan.FromSeconds(2);

    public static TouchBridgeLimits Default { get; } = new();
}
