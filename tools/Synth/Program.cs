using System.Globalization;
using Dogfight.Synth;

// Renders every clip of the game into the packaged sound folder (or the folder given as the only argument).
const int sampleRate = 22050;

string output = args.Length > 0 ? args[0] : DefaultOutput();
Directory.CreateDirectory(output);

var clips = new (string Name, Func<int, Track> Render)[]
{
    ("BGM", BackgroundTune.Render),
    ("Matching", MatchingJingle.Render),
    ("Gun", Effects.Gun),
    ("Rocket", Effects.Rocket),
    ("Hit", Effects.Hit),
    ("Hurt", Effects.Hurt),
    ("Explosion", Effects.Explosion),
    ("Click", Effects.Click),
    ("Win", Effects.Win),
    ("Lose", Effects.Lose),
};

foreach ((string name, Func<int, Track> render) in clips)
{
    Track track = render(sampleRate);
    float[] samples = Master.Finish(track);
    string path = Path.Combine(output, name + ".wav");
    WavFile.Write(path, samples, sampleRate);
    double peak = samples.Max(Math.Abs);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name,-10} {samples.Length / (double)sampleRate,6:F2} s  peak {20 * Math.Log10(peak),6:F1} dBFS  weighted loudest 100 ms {20 * Math.Log10(Master.LoudestWindowRms(samples, sampleRate)),6:F1} dB"));
}

static string DefaultOutput()
{
    // Walk up from the working directory to the repository root (the folder holding the solution).
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Dogfight.sln")))
        {
            return Path.Combine(dir.FullName, "content", "Resources", "Sound");
        }
    }
    throw new DirectoryNotFoundException("Run inside the repository or pass the output folder.");
}
