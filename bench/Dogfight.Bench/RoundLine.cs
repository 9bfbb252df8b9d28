using System.Globalization;

namespace Dogfight.Bench;

/// <summary>
/// One round's line of the game's log: <c>Round: winner=W blue=B red=R seconds=S kills=K deaths=D crashes=C shots=N hits=H</c>.
/// The wingmen's kills are the blue side's score without the player's.
/// </summary>
public sealed record RoundLine(string Winner, int Blue, int Red, double Seconds, int Kills, int Deaths, int Crashes, int Shots, int Hits)
{
    private const string Marker = "Round: ";

    /// <summary>The average kills of the four AI wingmen.</summary>
    public double WingmanKills => (Blue - Kills) / 4.0;

    public static RoundLine? Parse(string line)
    {
        var at = line.IndexOf(Marker, StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }

        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in line[(at + Marker.Length)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                fields[part[..eq]] = part[(eq + 1)..];
            }
        }

        var c = CultureInfo.InvariantCulture;
        return fields.TryGetValue("winner", out var winner)
            && int.TryParse(fields.GetValueOrDefault("blue"), c, out var blue) && int.TryParse(fields.GetValueOrDefault("red"), c, out var red)
            && double.TryParse(fields.GetValueOrDefault("seconds"), NumberStyles.Float, c, out var seconds)
            && int.TryParse(fields.GetValueOrDefault("kills"), c, out var kills) && int.TryParse(fields.GetValueOrDefault("deaths"), c, out var deaths)
            && int.TryParse(fields.GetValueOrDefault("crashes"), c, out var crashes)
            && int.TryParse(fields.GetValueOrDefault("shots"), c, out var shots) && int.TryParse(fields.GetValueOrDefault("hits"), c, out var hits)
            ? new RoundLine(winner, blue, red, seconds, kills, deaths, crashes, shots, hits)
            : null;
    }

    /// <summary>Every round line of a log file so far (the game writes it each second).</summary>
    public static List<RoundLine> ReadAll(string path)
    {
        var lines = new List<RoundLine>();
        if (!File.Exists(path))
        {
            return lines;
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } text)
        {
            if (Parse(text) is { } line)
            {
                lines.Add(line);
            }
        }

        return lines;
    }
}
