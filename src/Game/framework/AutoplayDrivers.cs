using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// The drivers --autoplay runs, each game its own. Game code registers its drivers here; the desktop shell calls
/// <see cref="BeforeFrame"/> each frame when autoplay is on. A failing driver logs one error and is skipped
/// from then on, so it cannot break the frame.
/// </summary>
public static class AutoplayDrivers
{
    private static readonly PerGame<List<IAutoplayDriver>> DriverList = new(static () => []);
    private static readonly PerGame<HashSet<IAutoplayDriver>> FailedSet = new(static () => []);

    public static IReadOnlyList<IAutoplayDriver> All => Drivers;

    private static List<IAutoplayDriver> Drivers => DriverList.Value;

    private static HashSet<IAutoplayDriver> Failed => FailedSet.Value;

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

    /// <summary>Runs every driver; without <paramref name="flyThePlane"/> the flight driver is left out and the keys fly the plane.</summary>
    public static void BeforeFrame(World world, bool flyThePlane = true)
    {
        // A paused game is left as it stands, by drivers too.
        if (world.Time.Paused)
        {
            return;
        }

        for (var i = 0; i < Drivers.Count; i++)
        {
            var driver = Drivers[i];
            if (Failed.Contains(driver) || (!flyThePlane && driver is FlightAutoplay))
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
