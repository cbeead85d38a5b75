using System.Globalization;

namespace Gridfall;

/// <summary>What the records screen is made of, for the menu and its tests.</summary>
public sealed record RecordsParts(GameObject Panel, IReadOnlyList<Button> Best, Button Last, Label Notice, Label Empty, Button Back);

/// <summary>
/// The menu's records screen: the ten best games (score, level reached, date, arena size) and the last game,
/// read from the saved replays each time it opens. Choosing one plays its replay; one that cannot be played
/// leaves a notice here instead.
/// </summary>
public static class RecordsPanel
{
    private const float RowHeight = 34;
    private const float RowStep = 38;

    // Column centres along a row: place, score, level, date, arena.
    private static readonly float[] Columns = [-300, -180, -60, 120, 290];

    public static RecordsParts Build(Runtime runtime)
    {
        var modal = UiKit.Modal("records");
        var card = UiKit.Card("records card", modal, Anchor.Center, new Vector2(0, -20), new Vector2(820, 640), modal: true).gameObject;
        UiKit.Text("records title", card, "RECORDS", Label.Large, Anchor.Top, new Vector2(0, 50), new Vector2(600, 70));
        var header = UiKit.Node<Panel>("records columns", card, Anchor.Top, new Vector2(0, 98), new Vector2(720, 30));
        header.Color = ColorF.Clear;
        Cells(header.gameObject, Palette.TextDim, "", "SCORE", "LEVEL", "DATE", "ARENA");

        var best = new List<Button>();
        var cells = new List<Label[]>();
        for (int i = 0; i < ReplayLibrary.KeepBest; i++)
        {
            var row = UiKit.Button("record " + (i + 1).ToString(CultureInfo.InvariantCulture), card, "", Anchor.Top, new Vector2(0, 132 + i * RowStep), new Vector2(720, RowHeight));
            cells.Add(Cells(row.gameObject, null, "", "", "", "", ""));
            best.Add(row);
        }

        var empty = UiKit.Text("records empty", card, "No games yet: play one and it shows here.", Label.Small, Anchor.Top, new Vector2(0, 180), new Vector2(720, 30), Palette.TextDim);
        var last = UiKit.Button("record last", card, "", Anchor.Top, new Vector2(0, 132 + ReplayLibrary.KeepBest * RowStep + 8), new Vector2(720, RowHeight));
        cells.Add(Cells(last.gameObject, null, "", "", "", "", ""));
        var notice = UiKit.Text("records notice", card, "", Label.Small, Anchor.Top, new Vector2(0, 562), new Vector2(760, 36), Palette.Danger);
        notice.Wrap = true;
        var back = UiKit.Button("records back", card, "BACK", Anchor.Bottom, new Vector2(0, -30), new Vector2(240, 44));
        back.Clicked += () => modal.SetActive(false);
        // Esc and the gamepad's B leave the screen; the best game takes the focus when there is one.
        back.Cancels = true;
        best[0].FocusFirst = true;

        var parts = new RecordsParts(modal, best, last, notice, empty, back);
        var entries = new ReplayEntry?[ReplayLibrary.KeepBest + 1];
        for (int i = 0; i <= ReplayLibrary.KeepBest; i++)
        {
            int slot = i;
            var button = i < best.Count ? best[i] : last;
            button.Clicked += () =>
            {
                if (entries[slot] is { } entry) notice.text = ReplaySession.Of(runtime).Play(entry.Path) ?? "";
            };
        }

        modal.AddComponent<RecordsRefresh>().Fill = () => Fill(runtime, parts, cells, entries);
        return parts;
    }

    private static void Fill(Runtime runtime, RecordsParts parts, List<Label[]> cells, ReplayEntry?[] entries)
    {
        var library = ReplayRecorder.Of(runtime)?.Library;
        var best = library?.Best() ?? [];
        var latest = library?.Latest();
        for (int i = 0; i < parts.Best.Count; i++)
        {
            var entry = i < best.Count ? best[i] : null;
            entries[i] = entry;
            parts.Best[i].gameObject.SetActive(entry is not null);
            if (entry is not null) Show(cells[i], (i + 1).ToString(CultureInfo.InvariantCulture) + ".", entry);
        }

        entries[^1] = latest;
        parts.Last.gameObject.SetActive(latest is not null);
        if (latest is not null) Show(cells[^1], "LAST", latest);
        parts.Empty.gameObject.SetActive(latest is null);
        parts.Notice.text = "";
    }

    /// <summary>Puts an entry's place, score, level reached, date and arena size into a row's cells.</summary>
    private static void Show(Label[] cells, string place, ReplayEntry e)
    {
        string[] values =
        [
            place,
            e.Score.ToString(CultureInfo.InvariantCulture),
            "level " + e.Level.ToString(CultureInfo.InvariantCulture),
            e.RecordedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
            e.Arena.ToString(CultureInfo.InvariantCulture) + " x " + e.Arena.ToString(CultureInfo.InvariantCulture),
        ];
        for (int i = 0; i < values.Length; i++) cells[i].text = values[i];
    }

    private static Label[] Cells(GameObject row, ColorF? color, params string[] texts)
    {
        var cells = new Label[texts.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            float width = i == 3 ? 200 : 110;
            cells[i] = UiKit.Text("cell " + i.ToString(CultureInfo.InvariantCulture), row, texts[i], Label.Small, Anchor.Center, new Vector2(Columns[i], 0), new Vector2(width, RowHeight), color);
        }

        return cells;
    }
}

/// <summary>Reads the saved replays again each time the records screen opens.</summary>
public sealed class RecordsRefresh : Behaviour
{
    internal Action? Fill { get; set; }

    protected override void OnEnable() => Fill?.Invoke();
}
