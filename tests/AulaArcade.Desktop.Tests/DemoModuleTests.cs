/*
 * Starts the demo backend in a temporary folder and calls StoreFirstModuleIfNone on two in-memory
 * preference stores. The empty one must receive a module, its id and its course; the one that
 * already holds a module must stay as it was.
 */
using AulaArcade.Engine;

namespace AulaArcade.Desktop.Tests;

/// <summary>A game scene opened by name on a fresh machine plays the demo course's first module.</summary>
public class DemoModuleTests
{
    [Fact]
    public void WithNoModuleStoredTheDemoCoursesFirstModuleIsStoredAndAStoredOneIsKept()
    {
        var folder = Directory.CreateTempSubdirectory("aula-demo-module-").FullName;
        var log = new Log();
        try
        {
            using var demo = DemoBackend.Start(folder, log);
            Assert.NotNull(demo);

            var fresh = new MemoryPreferenceStore();
            Assert.True(demo.StoreFirstModuleIfNone(fresh, log));
            var module = fresh.GetString("moduleList", "");
            Assert.Contains("\"questions\":[{", module);
            Assert.Contains($"\"canvas_id\":\"{fresh.GetString("moduleSelected", "")}\"", module);
            Assert.NotEqual("", fresh.GetString("courseSelected", ""));

            var chosen = new MemoryPreferenceStore();
            chosen.SetString("moduleList", "{\"canvas_id\":\"mine\"}");
            // True here as well, though nothing is written: the result says that a module is
            // present, not that one was stored. The missing moduleSelected key shows the store was
            // left alone.
            Assert.True(demo.StoreFirstModuleIfNone(chosen, log));
            Assert.Equal("{\"canvas_id\":\"mine\"}", chosen.GetString("moduleList", ""));
            Assert.False(chosen.HasKey("moduleSelected"));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
