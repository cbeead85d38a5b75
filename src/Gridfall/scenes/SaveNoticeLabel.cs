namespace Gridfall;

/// <summary>The small line in the top-left corner that tells the player this copy's progress is not kept.</summary>
public static class SaveNoticeLabel
{
    /// <summary>Adds the line when the run's save slot has a notice; null otherwise.</summary>
    public static Label? Add()
    {
        if (Runtime.Current is not { } runtime || SaveSlot.NoticeOf(runtime) is not { } notice) return null;
        return UiKit.Text("save notice", null, notice, Label.Small, Anchor.TopLeft, new Vector2(232, 12), new Vector2(440, 24),
            Palette.Coin, TextAlign.Left);
    }
}
