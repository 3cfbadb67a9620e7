/*
 * Checks which thread count native code would read from the process environment, by asking libc
 * directly, once a window is open and after setting a default by hand.
 */
using System.Runtime.InteropServices;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class RasteriserThreadsTests(WindowFixture fixture)
{
    [Fact]
    public void AnOpenWindowLeftMesaAtMostFourThreadsUnlessTheUserChoseACount()
    {
        Assert.NotNull(fixture.Window);
        // .NET's own copy of the environment is the one the process started with.
        var chosen = Environment.GetEnvironmentVariable(RasteriserThreads.Variable);
        // With no value chosen, 16 processors give "4" and 2 give "2".
        Assert.Equal(chosen ?? Math.Min(4, Environment.ProcessorCount).ToString(), Native(RasteriserThreads.Variable));
    }

    [Theory]
    [InlineData(null, "4")]
    [InlineData("9", "9")]
    [InlineData("", "")]
    public void ADefaultReachesNativeCodeAndLeavesAValueAlreadySet(string? before, string after)
    {
        // The environment is shared by the whole process, so a fresh name keeps the cases apart.
        var name = $"PUZZLEAR_TEST_{Guid.NewGuid():N}";
        if (before != null) Assert.Equal(0, setenv(name, before, 1));

        RasteriserThreads.SetDefault(name, "4");

        Assert.Equal(after, Native(name));
    }

    /// <summary>
    /// An unset variable comes back as null, a variable set to nothing as "".
    /// </summary>
    private static string? Native(string name) => Marshal.PtrToStringUTF8(getenv(name));

    /// <summary>
    /// Returns a bare pointer because libc owns the text; a string return type would make the
    /// marshaller free it.
    /// </summary>
    [DllImport("libc")] private static extern nint getenv(string name);
    [DllImport("libc")] private static extern int setenv(string name, string value, int overwrite);
}
