/*
 * Renders a one-shot jingle by writing each group of sounds to its own buffer, then summing the
 * four into the returned track. Separate buffers keep the echo on the pings alone and give each
 * group one gain. All but the pings follow a sixteenth-note grid, where step 22 falls near 2.36 s.
 */
namespace Dogfight.Synth;

/// <summary>
/// "Matching": about 2.8 s of searching tension while the roster fills (1 to 3 s): sonar pings, a pulsing
/// low A, a chromatic climb and a diminished stab that leaves the question open.
/// </summary>
public static class MatchingJingle
{
    public static Track Render(int sr)
    {
        var tempo = new Tempo(sr, 140);
        var voices = new Instruments(sr, seed: 21);
        var track = Track.ForSeconds(sr, 2.8);
        var ping = Track.ForSeconds(sr, 2.8);
        var low = Track.ForSeconds(sr, 2.8);
        var climb = Track.ForSeconds(sr, 2.8);
        var drums = Track.ForSeconds(sr, 2.8);

        foreach (double start in new[] { 0.0, 1.2 })
        {
            long at = ping.At(start);
            for (int i = 0; i < (int)(0.9 * sr); i++)
            {
                double t = i / (double)sr;
                // The 3 ms ramp avoids a click, and the last factor brings the decay to zero at
                // 0.9 s, where the loop stops.
                double env = Math.Min(1, t / 0.003) * Math.Exp(-t * 5) * (1 - t / 0.9);
                ping.Add(at + i, (float)((Math.Sin(2 * Math.PI * 1318.5 * t) + 0.3 * Math.Sin(2 * Math.PI * 2637 * t)) * env));
            }
        }
        // Must follow both pings, since Echo copies what the buffer holds; the last repeat ends at
        // 1.2 + 0.9 + 3 * 0.21 = 2.73 s, inside the 2.8 s buffer.
        ping.Echo(0.21, 0.35f, 3);

        for (int step = 0; step < 22; step++)
        {
            voices.Bass(low, tempo.Sample(step), step % 4 == 2 ? 57 : 45, tempo.Gate(1, 0.6), step % 4 == 0 ? 1f : 0.65f);
            voices.Hat(drums, tempo.Sample(step), step % 2 == 0 ? 0.3f : 0.16f, open: false);
        }
        foreach (int step in new[] { 0, 6, 8, 14 })
        {
            voices.Kick(drums, tempo.Sample(step), 0.9f);
        }
        int[] climbNotes = [69, 70, 71, 72, 73, 74, 75, 76, 77, 78, 79];
        for (int k = 0; k < climbNotes.Length; k++)
        {
            // Notes start on steps 0 to 20 and swell from 0.5 to 1.0, leading into the stab at
            // step 22.
            voices.Arp(climb, tempo.Sample(k * 2), climbNotes[k], tempo.Gate(2, 0.8), 0.5f + 0.05f * k);
        }
        foreach (int midi in new[] { 69, 72, 75, 78 })
        {
            voices.Lead(climb, tempo.Sample(22), midi, 0.35, 0.5f, duty: 0.5);
        }
        voices.Snare(drums, tempo.Sample(22), 0.9f);
        voices.Kick(drums, tempo.Sample(22), 1f);

        // Only the ratios of these gains matter, because Master.Finish rescales the sum.
        track.Mix(ping, 0.35f);
        track.Mix(low, 0.45f);
        track.Mix(climb, 0.3f);
        track.Mix(drums, 0.5f);
        return track;
    }
}
