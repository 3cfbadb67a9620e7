namespace Engine.Core;

/// <summary>The engine's random source; tests seed it for repeatable runs.</summary>
public static class Rng
{
    public static void Seed(int seed) => S.Random = new Random(seed);

    private static State S => EngineContext.Current.Get<State>();

    private static Random Source => S.Random;

    /// <summary>An integer in [min, max); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    private sealed class State
    {
        public Random Random = new();
    }
}
