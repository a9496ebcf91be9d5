namespace AulaArcade.Engine.Tests.Core;

public class RuntimeWarmupTests
{
    // The runtime's cast cache grows on demand, allocating on the thread whose cast finds it full: after the first
    // scene load no cast may make it grow, even one between types never cast before.
    [Fact]
    public void AfterTheFirstSceneLoadNewCastsAllocateNothing()
    {
        Assert.Equal("0 B", FreshProcess.Run("casts after a scene load"));
    }

    internal static string BytesOfNewCastsAfterASceneLoad()
    {
        var host = new GameHost(seed: 1);
        host.Log.EchoToConsole = false;
        host.Scenes.Register("empty", _ => { });
        host.Scenes.LoadScene("empty");
        host.Step(1 / 60f);
        host.EndFrame();

        // Pairs the engine never asks: this assembly's types to the runtime's interfaces. A few first, so that
        // what runs the casts is compiled; then enough for the cache to grow several times if it can.
        var sources = typeof(RuntimeWarmupTests).Assembly.GetTypes();
        var targets = typeof(object).Assembly.GetExportedTypes().Where(t => t.IsInterface).ToArray();
        var pairs = targets.SelectMany(t => sources.Select(s => (Source: s, Target: t))).Take(3_000).ToArray();
        Cast(pairs.AsSpan(0, 20));
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cast(pairs.AsSpan(20));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return $"{allocated} B";
    }

    private static void Cast(ReadOnlySpan<(Type Source, Type Target)> pairs)
    {
        foreach (var (source, target) in pairs) target.IsAssignableFrom(source);
    }
}
