namespace Dogfight.Hosts.QuickGame;

/// <summary>How the quick-game host stand-in of a run behaves; the game fills it in before start-up.</summary>
public sealed record QuickGameHostSetup
{
    /// <summary>Folder of the host's own files (its storage and its shortcut state); null keeps both in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The platform version the host reports once it is up; <see cref="QuickGamePlatformVersion.NotReported"/> for a host that never reports.</summary>
    public int PlatformVersion { get; init; } = 1105;

    /// <summary>How long a rewarded video plays before its reward can be collected, in real seconds.</summary>
    public float RewardedVideoSeconds { get; init; } = 5f;

    /// <summary>How long a failing advert takes to say so, in real seconds, as a real host's network round trip does.</summary>
    public float FailureDelaySeconds { get; init; } = 1f;
}
