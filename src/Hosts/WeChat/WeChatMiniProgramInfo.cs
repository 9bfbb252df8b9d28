namespace Dogfight.Hosts.WeChat;

/// <summary>The running mini program: its application id and which of its versions runs ("release" on the desktop).</summary>
public sealed record WeChatMiniProgramInfo(string AppId, string EnvVersion);
