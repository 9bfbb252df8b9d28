namespace Dogfight.Hosts;

/// <summary>
/// Where a host calls the game, as its failures name it: "host: subject what" (for example "WeChat host: touch
/// Move listener"). Its text is made only when a listener fails, so a call that goes well makes no garbage.
/// </summary>
/// <param name="Host">The host stand-in, as its log lines begin.</param>
/// <param name="Subject">What the call is about (an event, an advert); none when <paramref name="What"/> says it all.</param>
/// <param name="What">The kind of listener called.</param>
internal readonly record struct ListenerSite(string Host, object? Subject, string What)
{
    public override string ToString() => Subject is null ? $"{Host}: {What}" : $"{Host}: {Subject} {What}";
}
