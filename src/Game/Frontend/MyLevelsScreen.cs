using System.Globalization;
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Medals;
using GateRally.Game.Play.Runs;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Frontend;

/// <summary>
/// My Levels, over the main menu: the player's own levels (the files of the levels folder) with their best time and
/// medal, Play and Export, and the run files taken in, to race as a ghost or to watch. A level file that fails its
/// checks is listed greyed with its reason. Import takes in the import folder now. Rows are a fixed set, filled
/// page by page from the folders each time the screen opens or changes.
/// </summary>
public sealed class MyLevelsScreen : Component
{
    public const string ObjectName = "MyLevelsOverlay";
    public const int RowsPerPage = 6;

    /// <summary>Characters of a row's detail line at its font size: 520 pixels at size 16, wide letters allowed for.</summary>
    private const int MaxDetail = 64;

    private static readonly Colour Greyed = new(150, 156, 170);
    private static readonly Colour Detail = new(200, 206, 220);

    /// <summary>The backdrop holding everything; inactive while closed.</summary>
    public SceneObject? Root;

    public Text? Notice;
    public Text? PageLabel;
    public Button? PreviousButton, NextButton;
    public readonly List<Row> Rows = new();

    /// <summary>Watches a run in the replay theatre (course, level, the run, a title); null hides Watch.</summary>
    public Action<GameRuntime, RunTarget, RecordedRun, string>? Watch;

    private readonly List<Entry> entries = new();
    private int page;
    private long closedOnFrame = -1;

    public bool IsOpen => Root?.ActiveSelf == true;
    public int PageCount => Math.Max(1, (entries.Count + RowsPerPage - 1) / RowsPerPage);
    public int Page => page;

    /// <summary>What the list holds now, in order: levels first, then kept runs.</summary>
    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>True while My Levels is open in the scene (or closed by Esc this frame): the menu's own Esc stands aside.</summary>
    public static bool IsOpenIn(GameRuntime runtime) =>
        runtime.Scene.FindFirst<MyLevelsScreen>() is { } screen && (screen.IsOpen || screen.closedOnFrame == runtime.Clock.FrameCount);

    public void Open()
    {
        Root?.SetActive(true);
        page = 0;
        Refresh();
    }

    public void Close() => Root?.SetActive(false);

    public void NextPage()
    {
        page = Math.Min(page + 1, PageCount - 1);
        Fill();
    }

    public void PreviousPage()
    {
        page = Math.Max(page - 1, 0);
        Fill();
    }

    /// <summary>Import: takes in the files of the import folder now and says what came of them.</summary>
    public void ImportFolder()
    {
        try
        {
            var results = PlayerImports.TakeInFolder(Runtime);
            Say(results.Count == 0 ? $"Nothing to import: put level or run files in {PlayerImports.WatchedFolder(Runtime)}" : ImportNotices.Summary(results));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Say($"The import folder cannot be read: {e.Message}");
            Log.Write($"import: the import folder cannot be read: {e.Message}");
            return;
        }

        Refresh();
    }

    /// <summary>Reads the folders again and shows the current page.</summary>
    public void Refresh()
    {
        entries.Clear();
        try
        {
            foreach (var level in PlayerLevelShelf.Scan(Runtime))
                entries.Add(new Entry(level, null));
            foreach (var run in PlayerImports.KeptRuns(Runtime))
                entries.Add(new Entry(null, run));
        }
        // A folder that cannot be read, or a game without a data folder (a test's bare runtime), lists nothing.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Say($"The levels folder cannot be read: {e.Message}");
        }

        page = Math.Clamp(page, 0, PageCount - 1);
        Fill();
    }

    protected override void Tick()
    {
        if (!IsOpen || !Runtime.Input.BackPressed || Options.OptionsScreen.IsOpenIn(Runtime))
            return;
        Close();
        closedOnFrame = Clock.FrameCount;
    }

    private void Fill()
    {
        if (PageLabel is not null)
            PageLabel.Value = entries.Count == 0 ? "No levels yet" : $"Page {page + 1} of {PageCount}";
        // Lit only where they lead somewhere, so one page of levels does not look like more.
        if (PreviousButton is not null)
            PreviousButton.Interactable = page > 0;
        if (NextButton is not null)
            NextButton.Interactable = page < PageCount - 1;
        if (entries.Count == 0 && Notice is { Value.Length: 0 })
            Say($"Put level files in {PlayerImports.WatchedFolder(Runtime)} and press Import");
        for (var i = 0; i < Rows.Count; i++)
        {
            var index = page * RowsPerPage + i;
            Rows[i].Show(this, index < entries.Count ? entries[index] : null);
        }
    }

    /// <summary>Characters of one line of the notice at its font size, across the panel.</summary>
    private const int NoticeLineChars = 110;

    /// <summary>Shows <paramref name="text"/> on the notice line, broken between words.</summary>
    public void Say(string text)
    {
        if (Notice is not null)
            Notice.Value = ImportNotices.Wrap(text, NoticeLineChars, 2);
    }

    private void Play(PlayerLevelListing listing) => PlayerLevelRun.Start(Runtime, listing.Level!, listing.Id!);

    private void Export(PlayerLevelListing listing)
    {
        var result = PlayerImports.Export(Runtime, listing);
        Log.Write("export: " + result.Message);
        Say(result.Message);
    }

    /// <summary>Race: the kept run is the ghost of its level for this session, and the level starts.</summary>
    private void Race(KeptRun run)
    {
        var target = run.Target!;
        if (target.PlayerLevel is { Level: { } level, Id: { } id })
        {
            ImportedGhosts.Of(Runtime).SetForPlayerLevel(id, run.File!.Run);
            PlayerLevelRun.Start(Runtime, level, id);
            return;
        }

        ImportedGhosts.Of(Runtime).Set(target.Course, target.Level, run.File!.Run);
        // As the level buttons start a course level: its number and course are the menu's own choice.
        Prefs.SetString(PrefKeys.Level, LevelNumber.Format(target.Level));
        Prefs.SetString(PrefKeys.RunMode, CourseInfo.ModeValue(target.Course));
        Runtime.LoadScene(CourseInfo.SceneIndex(target.Course));
    }

    private void WatchRun(KeptRun run)
    {
        if (Watch is null || run.Target is not { } target || run.File is not { } file)
            return;
        Watch(Runtime, target, file.Run, $"{target.Title} · {BestTimes.Format(file.Seconds)}");
    }

    /// <summary>Watch on a level's row: its best run in the theatre, played as that level.</summary>
    private void WatchBest(PlayerLevelListing listing)
    {
        if (Watch is null || listing is not { Level: { } level, Id: { } id } || !PlayerTimes.Of(Runtime).TryGetPlayerBest(id, out var best))
            return;
        if (RecordedRun.Decode(best.Replay, out var problem) is not { } run)
        {
            Say($"The best run of \"{level.Title}\" cannot be read ({problem})");
            return;
        }

        Watch(Runtime, new RunTarget(level.Course, level.Number, listing, $"\"{level.Title}\""), run, $"\"{level.Title}\" · best {BestTimes.Format(best.Seconds)}");
    }

    /// <summary>One line of the list: a level or a kept run.</summary>
    public sealed record Entry(PlayerLevelListing? Level, KeptRun? Run);

    /// <summary>One row of widgets, shown for an entry or hidden.</summary>
    public sealed class Row
    {
        public required SceneObject Root { get; init; }
        public required Text Title { get; init; }
        public required Text Detail { get; init; }
        public required Button First { get; init; }
        public required Button Second { get; init; }

        /// <summary>A level's "Watch" of its best run; hidden on other rows.</summary>
        public required Button Third { get; init; }

        private Action? first;
        private Action? second;
        private Action? third;

        public void Show(MyLevelsScreen screen, Entry? entry)
        {
            Root.SetActive(entry is not null);
            if (entry?.Level is { } level)
                ShowLevel(screen, level);
            else if (entry?.Run is { } run)
                ShowRun(screen, run);
        }

        public void PressFirst() => first?.Invoke();

        public void PressSecond() => second?.Invoke();

        public void PressThird() => third?.Invoke();

        private void ShowLevel(MyLevelsScreen screen, PlayerLevelListing listing)
        {
            Title.Value = listing.Title;
            var ok = listing.Level is not null;
            Title.Colour = ok ? Colour.White : Greyed;
            Detail.Colour = ok ? MyLevelsScreen.Detail : Greyed;
            Detail.Value = listing.Level is { } level ? Describe(screen.Runtime, level, listing.Id!) : OneLine(listing.Problem ?? "");
            Set(First, "Play", ok, () => screen.Play(listing), ref first);
            Set(Second, "Export", ok, () => screen.Export(listing), ref second);
            var best = ok && screen.Watch is not null && PlayerTimes.Of(screen.Runtime).TryGetPlayerSeconds(listing.Id!, out _);
            Set(Third, "Watch", best, () => screen.WatchBest(listing), ref third);
            Third.SceneObject.SetActive(best);
        }

        private void ShowRun(MyLevelsScreen screen, KeptRun run)
        {
            var ok = run.Target is not null;
            Title.Value = run.File is { } file && run.Target is { } target
                ? $"Run: {target.Title} {BestTimes.Format(file.Seconds)}"
                : "Run: " + System.IO.Path.GetFileName(run.Path);
            Title.Colour = ok ? Colour.White : Greyed;
            Detail.Colour = ok ? MyLevelsScreen.Detail : Greyed;
            Detail.Value = ok ? $"{System.IO.Path.GetFileName(run.Path)} · game {run.File!.GameVersion}" : OneLine(run.Problem ?? "");
            Set(First, "Race", ok, () => screen.Race(run), ref first);
            Set(Second, "Watch", ok && screen.Watch is not null, () => screen.WatchRun(run), ref second);
            Second.SceneObject.SetActive(screen.Watch is not null);
            Third.SceneObject.SetActive(false);
            third = null;
        }

        /// <summary>A reason cut at a word to what one row holds, left of its buttons; the log has it whole.</summary>
        private static string OneLine(string text) => ImportNotices.Wrap(text, MaxDetail, 1);

        private static void Set(Button button, string caption, bool on, Action action, ref Action? slot)
        {
            button.SceneObject.SetActive(true);
            button.Interactable = on;
            if (button.SceneObject.FindChild("Label")?.GetComponent<Text>() is { } label)
            {
                label.Value = caption;
                label.Colour = on ? Colour.White : Greyed;
            }

            slot = on ? action : null;
        }
    }

    /// <summary>"City · 3 gates · best 0:41.20 · Gold" or "… · no finish yet · gold at 0:36.2".</summary>
    public static string Describe(GameRuntime runtime, CourseLevel level, string id)
    {
        var entry = PlayerLevelRun.EntryFor(runtime, level, id);
        var course = level.Course == Course.City ? "City" : "Stunt";
        var parts = new List<string> { course, string.Create(CultureInfo.InvariantCulture, $"{level.Gates.Count} gates"), $"{entry.TimeLimit} s" };
        var times = MedalAward.TimesOf(entry);
        if (PlayerTimes.SecondsOf(runtime, id, entry.TimeLimit) is { } best)
        {
            parts.Add("best " + BestTimes.Format(best));
            var medal = LevelMedals.PlayerBestOf(runtime, id);
            if (times is not null)
                parts.Add(medal == Medal.None ? "no medal" : medal.ToString());
        }
        else
        {
            parts.Add("no finish yet");
        }

        if (times is { } t)
            parts.Add("gold at " + BestTimes.Format(t.GoldTenths / 10.0));
        return string.Join(" · ", parts);
    }

    /// <summary>The overlay, closed, on a canvas above the menu's own.</summary>
    public static MyLevelsScreen Build(Scene scene)
    {
        var overlay = scene.CreateObject(ObjectName);
        overlay.AddComponent(new Canvas { SortOrder = Options.OptionsScreen.CanvasOrder - 1 });
        var screen = overlay.AddComponent(new MyLevelsScreen());
        var panel = OverlayPanel(overlay, "My Levels", screen.Close, out var root);
        screen.Root = root;
        Button(panel, "Import", "Import", TopLeft, new Vector2(100, 44), new Vector2(150, 48), Neutral, screen.ImportFolder);
        for (var i = 0; i < RowsPerPage; i++)
        {
            var y = 120 + i * 72;
            var row = Panel(panel, "Row" + i, TopCentre, new Vector2(0, y + 30), new Vector2(1020, 64), new Colour(30, 36, 52, 230), 0.2f);
            var title = Label(row, "Title", "", 24, TopLeft, new Vector2(270, 20), new Vector2(520, 30), Colour.White, TextAlign.Left);
            var detail = Label(row, "Detail", "", 16, TopLeft, new Vector2(270, 46), new Vector2(520, 22), Detail, TextAlign.Left);
            Row? made = null;
            var firstButton = Button(row, "First", "Play", TopRight, new Vector2(-250, 32), new Vector2(140, 46), Good, () => made!.PressFirst());
            var secondButton = Button(row, "Second", "Export", TopRight, new Vector2(-90, 32), new Vector2(140, 46), Quiet, () => made!.PressSecond());
            var thirdButton = Button(row, "Third", "Watch", TopRight, new Vector2(-410, 32), new Vector2(140, 46), Quiet, () => made!.PressThird());
            made = new Row { Root = row, Title = title, Detail = detail, First = firstButton, Second = secondButton, Third = thirdButton };
            screen.Rows.Add(made);
        }

        screen.PreviousButton = Button(panel, "Previous", "Prev", BottomCentre, new Vector2(-230, -40), new Vector2(130, 44), Quiet, screen.PreviousPage);
        screen.PageLabel = Label(panel, "Page", "", 22, BottomCentre, new Vector2(0, -40), new Vector2(300, 40), Detail);
        screen.NextButton = Button(panel, "Next", "Next", BottomCentre, new Vector2(230, -40), new Vector2(130, 44), Quiet, screen.NextPage);
        // Two lines at most (an import with a refusal says the file and why).
        screen.Notice = Label(panel, "Notice", "", 18, BottomCentre, new Vector2(0, -94), new Vector2(1020, 46), TitleColour);
        root.SetActive(false);
        return screen;
    }
}

/// <summary>What the files taken in at start came to, for the main menu's notice; cleared once shown.</summary>
public sealed class ImportNotices
{
    public string? Pending { get; set; }

    public static ImportNotices Of(GameRuntime runtime) => runtime.Services.Get<ImportNotices>();

    /// <summary>
    /// <paramref name="text"/> broken between words into lines of at most <paramref name="lineChars"/> characters
    /// joined by line feeds; past <paramref name="maxLines"/> the last line ends at a whole word with "…". A word
    /// longer than <paramref name="longestWord"/> (a line when 0; a long file name) is shortened with "…" rather
    /// than cut off by the edge or pushing the reason after it out of the lines.
    /// </summary>
    public static string Wrap(string text, int lineChars, int maxLines, int longestWord = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lineChars, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLines, 1);
        longestWord = longestWord is > 1 && longestWord < lineChars ? longestWord : lineChars;
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        var cut = false;
        foreach (var raw in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            var word = raw.Length > longestWord ? raw[..(longestWord - 1)] + "…" : raw;
            if (line.Length > 0 && line.Length + 1 + word.Length > lineChars)
            {
                if (lines.Count == maxLines - 1)
                {
                    cut = true;
                    break;
                }

                lines.Add(line.ToString());
                line.Clear();
            }

            if (line.Length > 0)
                line.Append(' ');
            line.Append(word);
        }

        if (cut)
        {
            // Room for the mark: drop whole words from the end until it fits.
            var last = line.ToString();
            while (last.Length + 1 > lineChars && last.LastIndexOf(' ') is > 0 and var space)
                last = last[..space];
            line.Clear().Append(last.Length + 1 > lineChars ? last[..(lineChars - 1)] : last).Append('…');
        }

        lines.Add(line.ToString());
        return string.Join('\n', lines);
    }

    /// <summary>"Imported 2 files" with the first refusal: "Imported 1 of 2 files · x.json refused: …".</summary>
    public static string Summary(IReadOnlyList<ImportResult> results)
    {
        var taken = results.Count(r => r.Accepted);
        var head = taken == results.Count ? $"Imported {taken} file{(taken == 1 ? "" : "s")}" : $"Imported {taken} of {results.Count} files";
        return results.FirstOrDefault(r => !r.Accepted) is { } refused ? $"{head} · {refused.Message}" : results.Count == 1 ? results[0].Message : head;
    }
}
