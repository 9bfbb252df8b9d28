namespace Dogfight.Hosts.Touch;

/// <summary>One touch as the hosts report it ("identifier", "clientX", "clientY", "force", "pageX", "pageY"); client coordinates are window pixels from the top left.</summary>
public readonly record struct HostTouch(int Identifier, float ClientX, float ClientY, double Force = 1, float PageX = 0, float PageY = 0);
