using System.Diagnostics;
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Publish;

namespace Dogfight.Desktop;

/// <summary>
/// --watch: republishes the readable sources into the embedded bucket, signed with the development key, a moment
/// after a file under content/scripts or content/config changes (several saves in a row publish once), then has the
/// game reload. A refused source goes to the game's band instead, and the bucket keeps the last good publish.
/// </summary>
public sealed class ScriptWatch : IDisposable
{
    /// <summary>Quiet time after the last change before publishing: editors write a file in several steps.</summary>
    public static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(150);

    private readonly string content;
    private readonly string bucket;
    private readonly World world;
    private readonly ScriptReload reload;
    private readonly List<FileSystemWatcher> watchers = [];
    private readonly Timer timer;
    private readonly Lock gate = new();

    // A change saved while a publish is still writing fires the timer again: the two must not write the bucket at once.
    private readonly Lock publishing = new();
    private long firstChange;

    private ScriptWatch(string content, string bucket, World world, ScriptReload reload)
    {
        this.content = content;
        this.bucket = bucket;
        this.world = world;
        this.reload = reload;
        timer = new Timer(_ => Publish());
        foreach (var folder in new[] { "scripts", "config" })
        {
            var watcher = new FileSystemWatcher(Path.Combine(content, folder)) { IncludeSubdirectories = true };
            watcher.Changed += Changed;
            watcher.Created += Changed;
            watcher.Deleted += Changed;
            watcher.Renamed += Changed;
            watcher.EnableRaisingEvents = true;
            watchers.Add(watcher);
        }

        Log.Info($"Watch: republishing {content} into {bucket} when a script or document changes");
    }

    /// <summary>
    /// Why --watch cannot run with these settings, or null: it needs the readable sources beside the game and
    /// republishes only the embedded bucket, which only the development key signs.
    /// </summary>
    public static string? Refusal(GameSettings settings, string content)
    {
        if (!string.IsNullOrEmpty(settings.ServerPath))
        {
            return $"--watch republishes the embedded bucket on this machine; it cannot be used with a bucket elsewhere (--server or ServerPath {settings.ServerPath}).";
        }

        if (!string.Equals(settings.ScriptPublicKey.Trim(), DevelopmentKey.PublicKey, StringComparison.Ordinal))
        {
            return "--watch signs with the development key; it cannot be used with another ScriptPublicKey (--script-key or the settings file).";
        }

        return File.Exists(Path.Combine(content, "scripts", ScriptLayout.FileName)) && Directory.Exists(Path.Combine(content, "config"))
            ? null
            : $"--watch needs the readable sources: no scripts/{ScriptLayout.FileName} and config/ in {content} (run it from a checkout).";
    }

    public static ScriptWatch Start(string content, string bucket, World world, ScriptReload reload) => new(content, bucket, world, reload);

    public void Dispose()
    {
        foreach (var watcher in watchers)
        {
            watcher.Dispose();
        }

        timer.Dispose();
    }

    private void Changed(object sender, FileSystemEventArgs e)
    {
        lock (gate)
        {
            if (firstChange == 0)
            {
                firstChange = Stopwatch.GetTimestamp();
            }

            timer.Change(Settle, Timeout.InfiniteTimeSpan);
        }
    }

    // On the timer's thread, one publish at a time; the game hears of it on its own thread.
    private void Publish()
    {
        lock (publishing)
        {
            PublishOnce();
        }
    }

    private void PublishOnce()
    {
        long changedAt;
        lock (gate)
        {
            changedAt = firstChange;
            firstChange = 0;
        }

        try
        {
            using var key = SigningKey.LoadDevelopment();
            var version = BucketPublisher.NextVersion(content, bucket, DateTimeOffset.UtcNow);
            BucketPublisher.Write(BucketPublisher.Build(content, version), bucket, key);
            world.Post(() => reload.Republished(changedAt));
        }
        catch (PublishException e)
        {
            // Named from the content folder, as the script writer knows the files.
            var problems = e.Problems.Select(p => p.Replace(content + Path.DirectorySeparatorChar, "content/", StringComparison.Ordinal)).ToList();
            world.Post(() => reload.Refused(problems));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Post(() => reload.Refused([$"the bucket {bucket} could not be written: {e.Message}"]));
        }
    }
}
