namespace Dogfight.Hosts.QuickGame;

/// <summary>The host's answer to "is the home-screen shortcut installed".</summary>
public sealed record QuickGameShortcutAnswer(bool Data);
