using System.ComponentModel;
using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace TestSupport;

/// <summary>
/// A real sound path for tests and benchmarks: a private PulseAudio server whose only sink is a null
/// sink, and raylib's audio device connected to it. The null sink plays nothing but takes samples
/// at the real rate, as a sound card does. (ALSA's null device cannot stand in: it takes samples as
/// fast as they come, hundreds of seconds of sound in a fraction of one.) One per test process,
/// because raylib has one audio device per process; the server ends with the process.
/// </summary>
public sealed partial class PulseNullSink
{
    private static readonly Lazy<PulseNullSink> Instance = new(Start);
    private readonly Process server;
    private readonly string folder;

    private PulseNullSink(Process server, string folder, RaylibSoundOutput output)
    {
        this.server = server;
        this.folder = folder;
        Output = output;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
    }

    /// <summary>raylib's audio device on the null sink.</summary>
    public RaylibSoundOutput Output { get; }

    /// <exception cref="InvalidOperationException">PulseAudio is not installed or does not start, or raylib cannot open it.</exception>
    public static PulseNullSink Shared => Instance.Value;

    private static PulseNullSink Start()
    {
        var folder = Directory.CreateTempSubdirectory("puzzlear-pulse-").FullName;
        var socket = Path.Combine(folder, "native");
        var info = new ProcessStartInfo("pulseaudio")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // No configuration of the machine's: only the socket and the null sink. It leaves by itself
        // when no client has been connected for a while, should this process die without stopping it.
        foreach (var argument in new[]
                 {
                     "-n", "--daemonize=no", "--use-pid-file=no", "--exit-idle-time=20", "--realtime=no",
                     "--high-priority=no", "--log-target=stderr", "-F", "/dev/null",
                     $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1",
                     "--load=module-null-sink sink_name=tests",
                 })
            info.ArgumentList.Add(argument);
        info.Environment["HOME"] = folder;
        info.Environment["PULSE_RUNTIME_PATH"] = folder;
        Process server;
        try { server = Process.Start(info)!; }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException("Sound tests need PulseAudio on the PATH (apt-get install pulseaudio).", e);
        }
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        if (!SpinWait.SpinUntil(() => server.HasExited || Accepts(socket), TimeSpan.FromSeconds(20)) || server.HasExited)
            throw new InvalidOperationException("PulseAudio did not start its null sink.");
        // libpulse reads the server address from the process environment, which .NET's own copy does not reach.
        setenv("PULSE_SERVER", "unix:" + socket, 1);
        var output = new RaylibSoundOutput();
        // The first start of a device takes a moment; clips played before it runs would wait for it.
        var problem = !output.HasDevice ? "raylib could not open the PulseAudio null sink."
            : !SpinWait.SpinUntil(() => output.IsRunning, TimeSpan.FromSeconds(20)) ? "The PulseAudio null sink never asked for sound."
            : null;
        if (problem == null) return new PulseNullSink(server, folder, output);
        output.Dispose(); // no device left open behind a failed start
        throw new InvalidOperationException(problem);
    }

    private static bool Accepts(string socket)
    {
        if (!File.Exists(socket)) return false;
        using var client = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            client.Connect(new UnixDomainSocketEndPoint(socket));
            return true;
        }
        catch (SocketException) { return false; }
    }

    private void Stop()
    {
        try
        {
            Output.Dispose();
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5_000);
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException) { }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
