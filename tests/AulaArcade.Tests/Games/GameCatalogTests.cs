/*
 * Checks the game table against the scene names and the registered scenes, so that a game added to
 * one and forgotten in another fails here. The scene names are read from SceneList by reflection,
 * which brings new constants into the checks by themselves. The tests then compare in both
 * directions, and look for duplicates among the values that must belong to one game.
 */
using System.Reflection;
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Scenes;

namespace AulaArcade.Tests.Games;

/// <summary>The table of games and the scene list agree with each other and with the app's scene registrations.</summary>
public class GameCatalogTests
{
    /// <summary>
    /// IsLiteral keeps only constants, so a static readonly string in SceneList would not be
    /// counted as a scene name.
    /// </summary>
    private static readonly string[] SceneNames = typeof(SceneList)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();

    /// <summary>
    /// Registers the scenes on a fresh host with in-memory services, so tests share no
    /// registrations.
    /// </summary>
    private static GameHost Registered()
    {
        var host = new GameHost(PlatformServices.InMemory());
        SceneList.RegisterAll(host);
        return host;
    }

    [Fact]
    public void EverySceneNameIsRegisteredOrStillToCome()
    {
        var host = Registered();
        // The exclusive or fails both for a name in neither place and for one in both, such as a
        // finished scene still listed as to come.
        Assert.All(SceneNames, name =>
            Assert.True(host.Scenes.IsRegistered(name) ^ SceneList.StillToCome.Contains(name),
                $"\"{name}\" must be either registered or listed as still to come, not both or neither"));
        // Whatever the list registers has a name here, so no scene is entered by a name spelled out elsewhere.
        Assert.All(host.Scenes.Registered, s => Assert.Contains(s.Name, SceneNames));
        Assert.Equal(SceneNames.Length, SceneNames.Distinct().Count());
    }

    /// <summary>
    /// Order matters here: the registered list is compared from its start, so moving another scene
    /// ahead of these two fails.
    /// </summary>
    [Fact]
    public void TheFirstSceneComesFirstAndSignInSecond()
    {
        var host = Registered();
        Assert.Equal([SceneList.First, SceneList.Login], host.Scenes.Registered.Take(2).Select(s => s.Name));
    }

    [Fact]
    public void EachRowSitsAtItsGameNumberAndNamesItsOwnScenesAndKeys()
    {
        // A game's number is also its index in the table, which lets other code write
        // GameCatalog.All[GameCatalog.Dash]. Inserting a row in the middle would shift the rest.
        Assert.Equal(Enumerable.Range(0, GameCatalog.All.Count), GameCatalog.All.Select(g => g.Number));
        Assert.Equal([GameCatalog.Dash, GameCatalog.CountryRunner, GameCatalog.TowerClimb, GameCatalog.Crossing],
            GameCatalog.All.Select(g => g.Number));
        foreach (var game in GameCatalog.All)
        {
            Assert.Same(game, GameCatalog.Find(game.Number));
            Assert.Same(game, GameCatalog.ForStartNumber(game.StartNumber));
            Assert.NotEmpty(game.Scenes);
            Assert.All(game.Scenes.Append(game.SelectionScene), s => Assert.Contains(s, SceneNames));
            Assert.All(game.Scenes, s => Assert.Same(game, GameCatalog.ForScene(s)));
            // A game's builders are for its own scenes (its game scenes or its own selection screen).
            Assert.All(game.Builders.Keys, s => Assert.True(game.Scenes.Contains(s) || s == game.SelectionScene, s));
        }
        // One past the end and -1 give null instead of throwing, and the shared selection scene
        // belongs to no game.
        Assert.Null(GameCatalog.Find(GameCatalog.All.Count));
        Assert.Null(GameCatalog.Find(-1));
        Assert.Null(GameCatalog.ForScene(SceneList.GameSelect));

        // Two games sharing a key or a scene would overwrite each other's records.
        Assert.Equal(GameCatalog.All.Count, GameCatalog.All.Select(g => g.BestPointsKey).Distinct().Count());
        Assert.Equal(GameCatalog.All.Count, GameCatalog.All.Select(g => g.BestScoreStatistic).Distinct().Count());
        Assert.Equal(GameCatalog.All.Count, GameCatalog.All.Select(g => g.StartNumber).Distinct().Count());
        var scenes = GameCatalog.All.SelectMany(g => g.Scenes).ToArray();
        Assert.Equal(scenes.Length, scenes.Distinct().Count());
    }

    [Fact]
    public void EachGameHasItsOwnEmblem()
    {
        var emblems = GameCatalog.All.Select(g => g.Emblem).ToArray();
        Assert.Equal(emblems.Length, emblems.Distinct().Count());
        // The pixels are compared as text because arrays compare by reference, so two emblems with
        // equal pixels would otherwise count as different.
        Assert.Equal(emblems.Length, emblems.Select(e => Convert.ToBase64String(e.Rgba)).Distinct().Count());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void PickingAmongSeveralScenesDrawsOnlyTheGamesOwn(int seed)
    {
        var random = new RandomSource(seed);
        var tower = GameCatalog.All[GameCatalog.TowerClimb];
        // Thirty draws make it likely that a scene from outside the tower's list would show up. A
        // game with one scene must return that scene.
        for (var i = 0; i < 30; i++) Assert.Contains(tower.PickScene(random), tower.Scenes);
        Assert.Equal(SceneList.Game1, GameCatalog.All[GameCatalog.Dash].PickScene(random));
    }
}
