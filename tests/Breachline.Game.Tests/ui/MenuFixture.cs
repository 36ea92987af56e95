using Breachline.Engine.Hosting;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.Engine.Storage;
using Breachline.Engine.UI;
using Halvecor;
using Breachline.TestSupport;

namespace Breachline.Game.Tests;

/// <summary>What a level's start-up does first: it hides the loading screen that covered its load.</summary>
public sealed class ArrivalHider : Component
{
    protected override void OnCreated() => ChangeSceneLoading.Instance?.hideLoadingScreen();
}

/// <summary>
/// A content folder of the test's own: the game's real first scene, menu, templates and sounds,
/// a level list written by the test, and tiny level scenes that only hide the loading screen.
/// The real content folder is put back afterwards.
/// </summary>
public sealed class MenuContent : IDisposable
{
    static readonly string RealRoot = ContentPaths.Root;
    readonly string previous;

    public MenuContent(string levelsJson, params string[] levelScenes)
    {
        previous = ContentPaths.Root;
        Dir = Path.Combine(Path.GetTempPath(), "breachline-menus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(Dir, "templates"));
        foreach (var file in Directory.GetFiles(Path.Combine(RealRoot, "templates"))) File.Copy(file, Path.Combine(Dir, "templates", Path.GetFileName(file)));
        foreach (var scene in new[] { GameStart.FirstScene, GameStart.MenuScene })
            File.Copy(Path.Combine(RealRoot, "scenes", scene + ".scene.json"), Path.Combine(Dir, "scenes", scene + ".scene.json"));
        File.Copy(Path.Combine(RealRoot, "sounds.json"), Path.Combine(Dir, "sounds.json"));
        File.WriteAllText(Path.Combine(Dir, LevelsDetail.FileName), levelsJson);
        foreach (var name in levelScenes) Scene(name, $$"""{"objects":[{"id":"arrival","name":"{{name}}Arrival","components":[{"type":"ArrivalHider"}]}]}""");
        ContentPaths.Root = Dir;
    }

    public string Dir { get; }

    public MenuContent Scene(string name, string json)
    {
        File.WriteAllText(Path.Combine(Dir, "scenes", name + ".scene.json"), json);
        return this;
    }

    /// <summary>A list of <paramref name="count"/> levels played in scenes "L1", "L2", … (written by the constructor's caller).</summary>
    public static string Levels(int count) =>
        "[" + string.Join(",", Enumerable.Range(1, count).Select(n => $$"""{"number":{{n}},"scene":"L{{n}}"}""")) + "]";

    public static string[] LevelScenes(int count) => Enumerable.Range(1, count).Select(n => "L" + n).ToArray();

    public void Dispose()
    {
        ContentPaths.Root = previous;
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// A headless game started as a player starts it (first scene, then the menu), in a content
/// folder of its own, with a store the test fills beforehand.
/// </summary>
public abstract class MenuTest : GameTest
{
    readonly List<HeadlessHost> games = new();

    protected MenuTest() => ComponentRegistry.Register(typeof(ArrivalHider));

    protected MenuContent? Content { get; private set; }

    /// <summary>The game under test, once started.</summary>
    protected HeadlessHost Game { get; private set; } = null!;

    protected Scene World => Game.Scene;

    protected KeyValueStore Store { get; private set; } = new(null);

    /// <summary>Uses a content folder whose level list holds <paramref name="levels"/> levels in scenes L1, L2, …</summary>
    protected MenuContent UseLevels(int levels) => Content = new MenuContent(MenuContent.Levels(levels), MenuContent.LevelScenes(levels));

    protected MenuContent UseContent(string levelsJson, params string[] levelScenes) => Content = new MenuContent(levelsJson, levelScenes);

    /// <summary>Starts the game with the store as it is now and runs until every menu entry has been revealed.</summary>
    protected void StartToMenu(KeyValueStore? store = null)
    {
        StartGame(store);
        Assert.True(RunUntilScene(GameStart.MenuScene), "the menu never loaded");
        Game.StepSeconds(1f);
    }

    /// <summary>Starts the game (its first scene is loaded, nothing stepped yet) with the store as it is now.</summary>
    protected void StartGame(KeyValueStore? store = null, int? levelNo = null)
    {
        if (store != null) Store = store;
        Game = TestHosts.Track(new HeadlessHost(7, Store));
        games.Add(Game);
        Assert.Null(GameStart.Begin(World, levelNo));
    }

    /// <summary>Starts a host with scene <paramref name="name"/> alone, as the desktop's --scene does: no first scene, no loading screen.</summary>
    protected void StartSceneAlone(string name)
    {
        Game = new HeadlessHost(7, Store);
        games.Add(Game);
        Assert.Null(Game.Load(name));
    }

    protected Transform Entries => World.FindPath("Canvas/Levels")!.Transform;

    protected Transform Entry(int levelNo) => Entries.GetChild(levelNo - 1);

    protected SceneObject Part(int levelNo, params int[] path)
    {
        var t = Entry(levelNo);
        foreach (var i in path) t = t.GetChild(i);
        return t.Owner;
    }

    protected SceneObject PlayButton(int levelNo) => Part(levelNo, 0, 1);

    protected SceneObject Lock(int levelNo) => Part(levelNo, 0, 2);

    protected string Note(int levelNo) => Part(levelNo, 0, 3).Find<UiText>()!.Text;

    /// <summary>The entry's marker, or null once it was destroyed.</summary>
    protected SceneObject? Marker(int levelNo) => Entry(levelNo).ChildCount > 1 ? Entry(levelNo).GetChild(1).Owner : null;

    protected MainMenuManager Menu => World.FindFirst<MainMenuManager>()!;

    protected static ChangeSceneLoading Loading => ChangeSceneLoading.Instance!;

    protected static bool LoadingScreenShown => Loading.Transform.GetChild(0).Owner.IsActive;

    protected bool RunUntilScene(string name, int frames = 300) => Game.RunUntil(() => World.Name == name, frames);

    protected override void Release()
    {
        foreach (var game in games) game.Dispose();
        Content?.Dispose();
        base.Release();
    }
}
