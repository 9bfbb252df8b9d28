namespace Dogfight.Hosts.WeChat;

/// <summary>The host's synchronous account information about the running mini program.</summary>
public sealed record WeChatAccountInfo(WeChatMiniProgramInfo MiniProgram);
