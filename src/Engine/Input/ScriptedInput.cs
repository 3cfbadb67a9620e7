using System.Globalization;
using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Input played from a script, one step a line: "FRAME click PATH", "FRAME hold PATH SECONDS",
/// "FRAME touches N SECONDS", "FRAME key NAME" (or NAME+NAME held together, as "Shift+Tab"), "FRAME drag PATH DX DY". FRAME is the frame number
/// (the first frame is 1); PATH names a node (see <see cref="NodePath"/>). A step whose node is
/// missing or inactive is logged as an error line and skipped. Lines starting with '#' are comments.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    /// <summary>Frames a drag takes from press to release.</summary>
    public const int DragFrames = 10;

    private readonly List<ScriptStep> steps;
    private readonly Func<Node, Vector2?> screenCentre;
    private readonly List<Action<InputFrame>> running = new();
    private int next;

    /// <param name="screenCentre">Where a node's rectangle has its centre on screen, or null when it has none.</param>
    public ScriptedInput(IEnumerable<ScriptStep> steps, Func<Node, Vector2?> screenCentre)
    {
        this.steps = steps.OrderBy(s => s.Frame).ToList();
        this.screenCentre = screenCentre;
    }

    /// <summary>The frame of the last step, so a run knows when the script has played out.</summary>
    public int LastFrame => steps.Count == 0 ? 0 : steps[^1].Frame;

    public static ScriptedInput FromFile(string path, Func<Node, Vector2?> screenCentre) =>
        new(Parse(File.ReadAllLines(path)), screenCentre);

    /// <summary>Reads script lines; a malformed line is logged and left out.</summary>
    public static List<ScriptStep> Parse(IEnumerable<string> lines)
    {
        var parsed = new List<ScriptStep>();
        var number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var step = ScriptStep.TryParse(line);
            if (step == null) Log.Error($"Input script line {number} not understood: {line}");
            else parsed.Add(step);
        }
        return parsed;
    }

    public void Read(InputFrame frame)
    {
        frame.Scroll = default;
        frame.KeysHeld.Clear();
        while (next < steps.Count && steps[next].Frame <= Time.FrameCount) Begin(steps[next++]);
        frame.PointerHeld = false;
        frame.TouchCount = 0;
        for (var i = running.Count - 1; i >= 0; i--) running[i](frame);
    }

    private void Begin(ScriptStep step)
    {
        if (step.Kind == ScriptStepKind.Key)
        {
            var keys = new List<Key>();
            foreach (var name in step.Target.Split('+'))
            {
                if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || !Enum.IsDefined(key))
                {
                    Log.Error($"Input script: no key named '{name}'");
                    return;
                }
                keys.Add(key);
            }
            Run(1, (frame, _) => frame.KeysHeld.UnionWith(keys));
            return;
        }
        if (step.Kind == ScriptStepKind.Touches)
        {
            var fingers = (int)step.A;
            RunFor(step.B, frame =>
            {
                frame.TouchCount = Math.Max(frame.TouchCount, fingers);
                frame.PointerHeld = true;
            });
            return;
        }

        var node = NodePath.Find(step.Target);
        if (node == null || !node.ActiveInHierarchy || screenCentre(node) is not { } at)
        {
            Log.Error($"Input script frame {step.Frame}: {step.Kind.ToString().ToLowerInvariant()} on '{step.Target}' skipped, the node is {(node == null ? "missing" : "inactive")}");
            return;
        }
        switch (step.Kind)
        {
            case ScriptStepKind.Click:
                Run(2, (frame, i) => Press(frame, at, held: i == 0));
                break;
            case ScriptStepKind.Hold:
                RunFor(step.A, frame => Press(frame, at, held: true), releaseAt: at);
                break;
            case ScriptStepKind.Drag:
                var delta = new Vector2(step.A, step.B);
                Run(DragFrames + 1, (frame, i) => Press(frame, at + delta * Math.Min(i, DragFrames) / DragFrames, held: i < DragFrames));
                break;
        }
    }

    private static void Press(InputFrame frame, Vector2 at, bool held)
    {
        frame.Pointer = at;
        frame.PointerHeld |= held;
        if (held) frame.TouchCount = Math.Max(frame.TouchCount, 1);
    }

    /// <summary>Applies <paramref name="apply"/> on this and the following frames, <paramref name="frames"/> in all.</summary>
    private void Run(int frames, Action<InputFrame, int> apply)
    {
        var done = 0;
        Action<InputFrame>? step = null;
        step = frame =>
        {
            apply(frame, done++);
            if (done >= frames) running.Remove(step!);
        };
        running.Add(step);
    }

    /// <summary>Applies <paramref name="apply"/> for that many seconds of real time, then lets go.</summary>
    private void RunFor(float seconds, Action<InputFrame> apply, Vector2? releaseAt = null)
    {
        var until = Time.UnscaledTimeSinceStart + seconds;
        Action<InputFrame>? step = null;
        step = frame =>
        {
            if (Time.UnscaledTimeSinceStart < until) apply(frame);
            else
            {
                if (releaseAt is { } at) frame.Pointer = at;
                running.Remove(step!);
            }
        };
        running.Add(step);
    }
}

public enum ScriptStepKind { Click, Hold, Touches, Key, Drag }

/// <summary>One parsed line of an input script.</summary>
public sealed record ScriptStep(int Frame, ScriptStepKind Kind, string Target, float A = 0, float B = 0)
{
    public static ScriptStep? TryParse(string line)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || !int.TryParse(parts[0], out var frame) || frame < 0) return null;
        static bool Number(string text, out float value) =>
            float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        float a = 0, b = 0;
        return parts[1].ToLowerInvariant() switch
        {
            "click" when parts.Length == 3 => new ScriptStep(frame, ScriptStepKind.Click, parts[2]),
            "key" when parts.Length == 3 => new ScriptStep(frame, ScriptStepKind.Key, parts[2]),
            "hold" when parts.Length == 4 && Number(parts[3], out a) => new ScriptStep(frame, ScriptStepKind.Hold, parts[2], a),
            "touches" when parts.Length == 4 && Number(parts[2], out a) && Number(parts[3], out b) =>
                new ScriptStep(frame, ScriptStepKind.Touches, "", a, b),
            "drag" when parts.Length == 5 && Number(parts[3], out a) && Number(parts[4], out b) =>
                new ScriptStep(frame, ScriptStepKind.Drag, parts[2], a, b),
            _ => null,
        };
    }
}
