using System.Globalization;
using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Input;
using Breachline.Engine.Loading;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;
using Halvecor;

namespace Breachline.Game;

/// <summary>
/// The main menu: one entry per level of the level list, each with its caption, its play button,
/// or a lock while the level is not unlocked yet, and a marker on the latest unlocked level. The
/// entries appear one after another; playing one loads its scene behind the loading screen. An
/// entry whose level cannot be played (its scene is missing, its list entry unreadable, or the
/// list has no such level) shows as unavailable and is never loaded.
/// </summary>
public sealed class MainMenuManager : Component
{
    const float RevealWait = 0.05f;

    // An entry that cannot be played says so in a warning colour, apart from the quiet best line.
    static readonly Color UnavailableColor = new(0.95f, 0.48f, 0.4f);

    /// <summary>The level list; the game's own (<c>content/levels.json</c>) unless the scene gives one.</summary>
    public LevelsDetail? levelsDetail;

    /// <summary>The entries, one child per level in level order.</summary>
    public Transform? levelsParent;

    /// <summary>The unlocked-level count ("unl"), read once when the menu is made.</summary>
    public PersistentProperty<int>? unlockedLevels;

    /// <summary>When set, an entry is made from it for each level the children of <see cref="levelsParent"/> do not cover, and all entries are laid out in rows.</summary>
    public Template? LevelEntry;

    /// <summary>Most entries a row of the laid-out grid holds; fewer when the grid's rectangle is narrower.</summary>
    public int EntriesPerRow = 5;

    /// <summary>Distance between the centres of neighbouring entries, in UI reference units.</summary>
    public Vector2 EntrySpacing = new(236f, 196f);

    /// <summary>Shown while the levels take more than one page: the page buttons and the page line.</summary>
    public SceneObject? Pager;

    /// <summary>The page line, "2 / 4".</summary>
    public UiText? PageLabel;

    /// <summary>A drag across the grid at least this long (UI reference units) turns the page.</summary>
    public float PageDrag = 60f;

    Routine? activeLevelsIE;
    int PerPage = int.MaxValue;
    int ShownPage;
    SettingsPanel? Settings;

    /// <summary>How many pages the entries take: as many rows as fit the grid's rectangle make a page.</summary>
    public int PageCount => levelsParent is null || levelsParent.ChildCount == 0 ? 1 : (int)(((long)levelsParent.ChildCount + PerPage - 1) / PerPage);

    /// <summary>The page shown, from 0.</summary>
    public int Page => ShownPage;

    protected override void OnCreated()
    {
        unlockedLevels = PersistedState.UnlockedLevels(Scene.Store);
        var unlocked = unlockedLevels.Value;
        StaticData.totalUnlockedLevels = unlocked;
        levelsDetail ??= LevelsDetail.FromContent();
        if (UIManager.Instance is { } ui) ui.setUIStatus(false);
        else Log.Error("MainMenuManager: there is no UIManager to hide the level HUD");
        if (ChangeSceneLoading.Instance is { } loading) loading.hideLoadingScreen();
        else Log.Error("MainMenuManager: there is no ChangeSceneLoading; levels cannot be started");
        if (levelsParent is null) Log.Error("MainMenuManager: levelsParent is not set; the menu shows no levels");
        else
        {
            MakeEntries();
            for (var i = 0; i < levelsParent.ChildCount; i++) SetUpEntry(levelsParent.GetChild(i), i + 1, unlocked);
        }
        if (SoundManager.Instance is { } sound)
        {
            // The level's music stops; the menu has its own.
            sound.stopMusic();
            sound.PlayMenuMusic();
        }
        else Log.Error("MainMenuManager: there is no SoundManager");
        Settings = Owner.Find<SettingsPanel>();
        ShowPager();
    }

    /// <summary>The arrow keys, the wheel and a drag across the grid turn the pages while the settings are closed.</summary>
    protected override void OnFrame()
    {
        if (PageCount < 2 || Settings?.Panel is { IsActiveInScene: true }) return;
        var input = Scene.Input;
        var step = 0;
        if (input.WentDown(Key.Right) || input.WentDown(Key.Down)) step++;
        if (input.WentDown(Key.Left) || input.WentDown(Key.Up)) step--;
        if (input.Scroll < 0f) step++;
        else if (input.Scroll > 0f) step--;
        var scale = levelsParent!.Owner.FindAbove<UiRoot>()?.Scale ?? 1f;
        foreach (var finger in input.GestureFingers)
        {
            if (!finger.Lifted) continue;
            var moved = finger.Position - finger.StartPosition;
            var along = MathF.Abs(moved.X) >= MathF.Abs(moved.Y) ? moved.X : moved.Y;
            // Dragged toward the start (left or up) brings the next page in, as a finger pushes a list.
            if (MathF.Abs(along) >= PageDrag * scale) step += along < 0f ? 1 : -1;
        }
        if (step != 0) ShowPage(ShownPage + Math.Sign(step));
    }

    /// <summary>The page button's action: the next page, if there is one.</summary>
    public void ShowNextPage() => ShowPage(ShownPage + 1);

    /// <summary>The page button's action: the page before, if there is one.</summary>
    public void ShowPreviousPage() => ShowPage(ShownPage - 1);

    /// <summary>Shows page <paramref name="page"/> (from 0, kept within the pages): its entries at once, the others hidden.</summary>
    public void ShowPage(int page)
    {
        if (levelsParent is null) return;
        page = Math.Clamp(page, 0, PageCount - 1);
        if (page == ShownPage) return;
        StopRoutine(activeLevelsIE);
        activeLevelsIE = null;
        ShownPage = page;
        for (var i = 0; i < levelsParent.ChildCount; i++) levelsParent.GetChild(i).Owner.IsActive = OnShownPage(i);
        ShowPager();
    }

    bool OnShownPage(int index) => index / PerPage == ShownPage;

    void ShowPager()
    {
        var pages = PageCount;
        if (Pager != null) Pager.IsActive = pages > 1;
        if (PageLabel != null)
            PageLabel.Text = (ShownPage + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnEnabled()
    {
        StopRoutine(activeLevelsIE);
        activeLevelsIE = StartRoutine(activeLevels(RevealWait));
    }

    /// <summary>The play buttons' action: loads the scene of level <paramref name="levelNo"/>; a level that cannot be played is refused with an error and the menu stays.</summary>
    public void playLevel(int levelNo)
    {
        Log.Info("playLevel(): " + levelNo.ToString(CultureInfo.InvariantCulture));
        var problem = levelsDetail is null ? "there is no level list" : levelsDetail.WhyUnplayable(levelNo);
        if (problem != null)
        {
            Log.Error($"playLevel(): level {levelNo} cannot be played: {problem}");
            return;
        }
        if (ChangeSceneLoading.Instance is not { } loading)
        {
            Log.Error($"playLevel(): there is no ChangeSceneLoading to load level {levelNo}");
            return;
        }
        loading.ChangeToLevel(levelNo, levelsDetail!.Level(levelNo)!.sceneName);
    }

    /// <summary>Plays the latest unlocked level: the last level of the list when more are unlocked than it has.</summary>
    public void campaginClick()
    {
        var unlocked = unlockedLevels?.Value ?? 1;
        playLevel(Math.Max(1, Math.Min(unlocked, levelsDetail?.Count ?? 0)));
    }

    /// <summary>The reveal: each entry of the page shown is shown in turn, <paramref name="waitBetween"/> seconds of game time apart, the first at once.</summary>
    public IEnumerator<Wait> activeLevels(float waitBetween)
    {
        if (levelsParent is null) yield break;
        for (var i = 0; i < levelsParent.ChildCount; i++)
        {
            if (!OnShownPage(i)) continue;
            levelsParent.GetChild(i).Owner.IsActive = true;
            yield return Wait.Seconds(waitBetween);
        }
    }

    /// <summary>The quit button's action: the program ends as when its window is closed.</summary>
    public void Quit() => Scene.RequestQuit();

    void MakeEntries()
    {
        if (LevelEntry is null) return;
        var parent = levelsParent!;
        for (var i = parent.ChildCount; i < levelsDetail!.Count; i++)
            Spawn(LevelEntry, parent.Position, Quaternion.Identity, parent).Name = "Level" + (i + 1).ToString(CultureInfo.InvariantCulture);
        LayOut(parent);
    }

    /// <summary>
    /// Pages of the rows that fit the parent's rectangle, each row as full as the rectangle's width
    /// allows (at most <see cref="EntriesPerRow"/>); each row centred, a single page's block centred
    /// in the parent. A parent without a rectangle takes every entry on one page.
    /// </summary>
    void LayOut(Transform parent)
    {
        var count = parent.ChildCount;
        if (count == 0) return;
        var spacing = Vector2.Max(EntrySpacing, Vector2.One);
        var perRow = Math.Max(1, EntriesPerRow);
        var rows = int.MaxValue / perRow;
        if (parent.Owner.Find<UiRect>() is { } area && parent.GetChild(0).Owner.Find<UiRect>() is { } card)
        {
            perRow = Math.Clamp(FitCount(area.Size.X, card.Size.X, spacing.X), 1, perRow);
            rows = FitCount(area.Size.Y, card.Size.Y, spacing.Y);
        }
        PerPage = perRow * rows;
        for (var i = 0; i < count; i++)
        {
            if (parent.GetChild(i).Owner.Find<UiRect>() is not { } rect) continue;
            var onPage = Math.Min(PerPage, count - i / PerPage * PerPage);
            var k = i % PerPage;
            var row = k / perRow;
            // A page after the first keeps its rows where the first page's are.
            var rowsOnPage = count > PerPage ? rows : (onPage + perRow - 1) / perRow;
            var inRow = Math.Min(perRow, onPage - row * perRow);
            var column = k % perRow;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.Offset = new Vector2((column - (inRow - 1) * 0.5f) * spacing.X, (row - (rowsOnPage - 1) * 0.5f) * spacing.Y);
        }
    }

    /// <summary>How many items of <paramref name="item"/> a side of <paramref name="room"/> holds at <paramref name="spacing"/> between centres; one at the least.</summary>
    static int FitCount(float room, float item, float spacing) =>
        Math.Max(1, (int)MathF.Floor((room - item) / spacing + 1e-3f) + 1);

    void SetUpEntry(Transform entry, int levelNo, int unlocked)
    {
        entry.Owner.IsActive = false;
        if (!HasEntryShape(entry, levelNo)) return;
        var caption = Utils.getChild(entry, [0, 0]).Owner.Find<UiRichText>();
        var playBtn = Utils.getChild(entry, [0, 1]).Owner.Find<UiButton>();
        var lockObj = Utils.getChild(entry, [0, 2]).Owner;
        if (caption != null) caption.Text = "LEVEL " + levelNo.ToString(CultureInfo.InvariantCulture);
        if (playBtn != null) Utils.HookButton(playBtn, [() => playLevel(levelNo)]);
        var marker = entry.GetChild(1).Owner;
        if (levelNo == unlocked) marker.IsActive = true;
        else Scene.Destroy(marker);

        var problem = levelsDetail!.WhyUnplayable(levelNo);
        if (problem != null) Log.Error($"MainMenuManager: level {levelNo} is shown as unavailable: {problem}");
        var playable = levelNo <= unlocked && problem is null;
        if (playBtn != null) playBtn.Owner.IsActive = playable;
        lockObj.IsActive = !playable;
        if (NoteOf(entry) is not { } note) return;
        if (problem != null)
        {
            note.Text = "Unavailable";
            note.Color = UnavailableColor;
        }
        else if (BestAttempts.Read(levelNo, Scene.Store) is { } best)
        {
            note.Text = BestAttempts.DescribeForEntry(best);
            if (BestAttempts.BeyondShown(best))
                Log.WarnOnce($"MainMenuManager: \"{BestAttempts.Key(levelNo)}\" holds {best.Kills} kills, {best.Headshots} headshots, " +
                    $"{best.Seconds.ToString(CultureInfo.InvariantCulture)} seconds, more than a card shows; it is shown as \"{note.Text.Replace('\n', ' ')}\" and kept as stored");
        }
        else note.Text = "";
    }

    /// <summary>The entry's extra line (its group's fourth child), where the best attempt or "Unavailable" is shown.</summary>
    static UiText? NoteOf(Transform entry)
    {
        var group = entry.GetChild(0);
        return group.ChildCount > 3 ? group.GetChild(3).Owner.Find<UiText>() : null;
    }

    static bool HasEntryShape(Transform entry, int levelNo)
    {
        if (entry.ChildCount >= 2 && entry.GetChild(0).ChildCount >= 3) return true;
        Log.Error($"MainMenuManager: entry {entry.Owner.Path} (level {levelNo}) needs a group with caption, play button and lock, and a marker; it cannot be played");
        return false;
    }
}
