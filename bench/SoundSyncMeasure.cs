using System.Collections.Concurrent;
using System.Diagnostics;
using Engine.Core;
using Engine.Device;
using Engine.Media;
using TestSupport;

namespace Bench;

/// <summary>
/// How well a clip's sound keeps with its picture on a real sound path (raylib on a PulseAudio null
/// sink), in real time at 60 frames a second: a 60 s clip with a white flash and a 50 ms beep at the
/// start of every second. A beep is heard when the device takes its first sample (counted in from
/// the device's read), a flash is shown in the frame that puts it into the texture; the offset is
/// beep minus flash, positive when the sound comes late. Also the time from Play to the device
/// taking the clip's first sample. Run: dotnet run -c Release --project bench -- sound-sync
/// </summary>
public static class SoundSyncMeasure
{
    private const int Rate = 48_000;
    private const int Fps = 30;

    public static void Run(int seconds)
    {
        using var folder = new TempFolder();
        var clip = folder["flash-beep.mp4"];
        const string beep = @"if(lt(mod(t\,1)\,0.05)\,0.5*sin(2*PI*1000*t)\,0)";
        Ffmpeg.Run($"-v error -y -f lavfi -i \"nullsrc=s=320x240:r={Fps},format=gray,geq=lum='if(eq(mod(N\\,{Fps})\\,0)\\,255\\,16)'\" " +
                   $"-f lavfi -i \"aevalsrc='{beep}|{beep}':s={Rate}:d={seconds}\" -t {seconds} -c:v libx264 -pix_fmt yuv420p -g 30 -c:a aac -b:a 128k \"{clip}\"");
        Log.ToConsole = false;

        var starts = new List<double>();
        for (var i = 0; i < 10; i++) starts.Add(PlayToFirstSample(clip));
        Console.WriteLine($"Play to first sample over {starts.Count} starts: median {Median(starts):F1} ms, max {starts.Max():F1} ms");

        var all = Offsets(clip, seconds);
        // The first picture shows as soon as it is decoded, while the sound is still starting: the
        // first flash leads its beep by the start-up time, so it is told apart.
        Console.WriteLine($"First beep - first picture: {all[0]:F1} ms");
        var offsets = all.Skip(1).ToList();
        var early = Median(offsets.Take(10).ToList());
        var late = Median(offsets.TakeLast(10).ToList());
        Console.WriteLine($"A/V offset (beep - flash) over {offsets.Count} beeps: median {Median(offsets):F1} ms, " +
                          $"5 % {Percentile(offsets, 0.05):F1} ms, 95 % {Percentile(offsets, 0.95):F1} ms, min {offsets.Min():F1} ms, max {offsets.Max():F1} ms; " +
                          $"median of the first 10 s {early:F1} ms, of the last 10 s {late:F1} ms (drift {late - early:F1} ms)");
    }

    private static double PlayToFirstSample(string clip)
    {
        var (player, loop, watch) = Fresh(clip);
        player.Play();
        var first = double.NaN;
        var sampler = new Thread(() =>
        {
            while (watch.Elapsed.TotalSeconds < 10 && player.Sound?.Buffer.HasPlayed != true) Thread.SpinWait(100);
            first = watch.Elapsed.TotalMilliseconds;
        });
        sampler.Start();
        while (sampler.IsAlive) RunFrame(loop, watch);
        player.Stop();
        return first;
    }

    private static List<double> Offsets(string clip, int seconds)
    {
        var (player, loop, watch) = Fresh(clip);
        var flashes = new Dictionary<int, double>();
        var reads = new ConcurrentQueue<(double Ms, long Played)>();
        var done = false;
        player.LoopPointReached += _ => done = true;
        player.Play();
        var sampler = new Thread(() =>
        {
            long last = -1;
            while (!Volatile.Read(ref done))
            {
                var played = player.Sound?.Buffer.PlayedFrames ?? last;
                if (played != last) reads.Enqueue((watch.Elapsed.TotalMilliseconds, last = played));
                Thread.SpinWait(50);
            }
        }) { IsBackground = true };
        sampler.Start();
        var shown = -1;
        while (!done && watch.Elapsed.TotalSeconds < seconds + 20)
        {
            RunFrame(loop, watch);
            if (player.Frame != shown && player.Frame % Fps == 0) flashes.TryAdd(player.Frame / Fps, watch.Elapsed.TotalMilliseconds);
            shown = player.Frame;
        }
        Volatile.Write(ref done, true);
        sampler.Join();
        var log = reads.ToList();
        var offsets = new List<double>();
        for (var second = 0; second < seconds; second++)
        {
            var sample = (long)second * Rate;
            // The read in which the device took the beep's first sample: the read's frames start to sound
            // when it is made (as the player's clock counts them), the beep that far into them.
            var index = log.FindIndex(r => r.Played > sample);
            if (index <= 0 || !flashes.TryGetValue(second, out var flash)) throw new InvalidOperationException($"No beep or flash at {second} s.");
            var heard = log[index].Ms + (sample - log[index - 1].Played) * 1000.0 / Rate;
            offsets.Add(heard - flash);
        }
        return offsets;
    }

    /// <summary>A fresh world on the null sink with one player for <paramref name="clip"/>, a real-time frame loop and a running watch.</summary>
    private static (VideoPlayer Player, GameLoop Loop, Stopwatch Watch) Fresh(string clip)
    {
        World.Reset();
        World.Devices = DeviceServices.Headless() with { Sound = PulseNullSink.Shared.Output };
        var player = World.CurrentScene.AddRoot(new Node("VideoPlayer")).AddComponent<VideoPlayer>();
        player.Url = clip;
        return (player, new GameLoop(new RealClock(), () => { }, () => { }), Stopwatch.StartNew());
    }

    /// <summary>One frame, then a wait for the next 60th of a second, as a window with vertical sync would.</summary>
    private static void RunFrame(GameLoop loop, Stopwatch watch)
    {
        var next = watch.Elapsed.TotalSeconds + 1.0 / 60;
        loop.RunFrame();
        while (watch.Elapsed.TotalSeconds < next) Thread.Sleep(1);
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double share)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(share * sorted.Count))];
    }
}
