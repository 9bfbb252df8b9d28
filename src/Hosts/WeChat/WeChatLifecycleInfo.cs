namespace Dogfight.Hosts.WeChat;

/// <summary>What the host passes to its shown and hidden listeners: the entry scene number (1001 from the desktop).</summary>
public sealed record WeChatLifecycleInfo(int Scene);
