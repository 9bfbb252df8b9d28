using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// The drivers --autoplay runs. Game code registers its drivers here; the desktop shell calls
/// <see cref="BeforeFrame"/> each frame when autoplay is on. A failing driver logs one error and is skipped
/// from then on, so it cannot break the frame.
/// </summary>
public static class AutoplayDrivers
{
    private static readonly List<IAutoplayDriver> Drivers = [];
    private static readonly HashSet<IAutoplayDriver> Failed = [];

    public static IReadOnlyList<IAutoplayDriver> All => Drivers;

    /// <summary>Adds a driver once; registering the same one again does nothing.</summary>
    public static void Register(IAutoplayDriver driver)
    {
        if (!Drivers.Contains(driver))
        {
            Drivers.Add(driver);
        }
    }

    public static void Unregister(IAutoplayDriver driver)
    {
        Drivers.Remove(driver);
        Failed.Remove(driver);
    }

    public static void BeforeFrame(World world)
    {
        // A paused game is left as it stands, by drivers too.
        if (world.Time.Paused)
        {
            return;
        }

        for (var i = 0; i < Drivers.Count; i++)
        {
            var driver = Drivers[i];
            if (Failed.Contains(driver))
            {
                continue;
            }

            try
            {
                driver.BeforeFrame(world);
            }
            catch (Exception ex)
            {
                Failed.Add(driver);
                Log.Error($"Autoplay: {driver.GetType().Name} failed and is switched off: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
