/*
 * Assembles the leaderboard's object tree and wires it to a KX_LeaderboardManager, which does the
 * loading and fills the list. Build makes the viewport, its scrolled content, the status label and
 * an inactive row template, hands these to the manager, and only then activates the root. From
 * there the manager copies the template under the content for each entry. No state is kept here
 * between calls.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>
/// Builds the leaderboard screen in code (for a 1600 × 760 area): a title, the status text, a scrolling list of rows (place, name, points and
/// a "YOU" marker) and a "REFRESH" button. The board loads each time the screen is shown.
/// </summary>
public static class KX_LeaderboardPanel
{
    /// <summary>
    /// Nine rows need 10 + 9 × 56 + 8 × 6 = 562 units and fit the 600 high list; a tenth makes 624,
    /// so the list scrolls.
    /// </summary>
    private const float RowHeight = 56f, ListWidth = 1200f, ListHeight = 600f;
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>Builds the screen under <paramref name="parent"/> (stretched over it) and returns its manager.</summary>
    public static KX_LeaderboardManager Build(Transform parent)
    {
        var root = KX_UIFactory.Group(parent, "Leaderboard");
        // Kept inactive while building, so the manager's OnEnable cannot run before its fields and
        // loadOnEnable are set.
        root.SetActive(false);

        KX_UIFactory.Panel(root.Transform, "Backdrop", Center, Vector2.Zero, Vector2.Zero, KX_UIFactory.PanelColor)
            .GetComponent<Image>()!.RaycastTarget = false;
        var viewport = KX_UIFactory.Panel(root.Transform, "Viewport", Center, new Vector2(0f, 40f), new Vector2(ListWidth, ListHeight), KX_UIFactory.PanelColor);
        viewport.AddComponent<RectMask>();
        var content = new GameObject("Content");
        var contentRect = KX_UIFactory.Rect(content, viewport.Transform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(ListWidth, 0f));
        // Anchor and pivot both sit at the top edge, so the content grows downward from there as
        // rows are added to its initial zero height.
        contentRect.Pivot = new Vector2(0.5f, 1f);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6f;
        layout.PaddingTop = 10f;
        layout.FitContent = true;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        scroll.Content = contentRect;

        var status = KX_UIFactory.Label(root.Transform, "Loading Text", "", Center, new Vector2(0f, 40f), new Vector2(ListWidth, 80f), 34f);
        var manager = root.AddComponent<KX_LeaderboardManager>();
        // The template hangs under the root, not the content, so it stays out of the row layout
        // and of the manager's row clearing.
        manager.UILeaderboardItem = RowTemplate(root.Transform);
        manager.content = content;
        manager.loadingText = status;
        manager.loadOnEnable = true;
        // Repeated presses are harmless to the list: each LoadEntries call raises the request
        // number, and answers to earlier requests are dropped.
        KX_UIFactory.Button(root.Transform, "Refresh", "REFRESH", Center, new Vector2(0f, -320f), new Vector2(300f, 64f), manager.LoadEntries);

        // Must stay last: activation triggers OnEnable, which starts the first load.
        root.SetActive(true);
        return manager;
    }

    /// <summary>The inactive row every entry is copied from.</summary>
    private static KX_UI_LeaderboardItem RowTemplate(Transform parent)
    {
        var row = KX_UIFactory.Panel(parent, "Leaderboard Item", Center, Vector2.Zero, new Vector2(ListWidth - 40f, RowHeight), new Vector4(1f, 1f, 1f, 0.06f));
        // Copies start inactive too; the manager activates each one before filling it.
        row.SetActive(false);
        row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var item = row.AddComponent<KX_UI_LeaderboardItem>();
        item.placeText = KX_UIFactory.Label(row.Transform, "Place", "", new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(140f, RowHeight), 30f);
        item.placeText.Color = KX_UIFactory.AccentColor;
        item.nameText = KX_UIFactory.Label(row.Transform, "Name", "", new Vector2(0f, 0.5f), new Vector2(480f, 0f), new Vector2(600f, RowHeight), 30f, TextAnchor.MiddleLeft);
        item.pointsText = KX_UIFactory.Label(row.Transform, "Points", "", new Vector2(1f, 0.5f), new Vector2(-200f, 0f), new Vector2(320f, RowHeight), 30f, TextAnchor.MiddleRight);
        var you = KX_UIFactory.Panel(row.Transform, "You", new Vector2(0f, 0.5f), new Vector2(830f, 0f), new Vector2(90f, 40f), KX_UIFactory.ButtonColor);
        KX_UIFactory.Label(you.Transform, "Text", "YOU", Center, Vector2.Zero, new Vector2(90f, 40f), 24f);
        // Set switches this marker for each copy, so it shows only on the player's own entry.
        item.youIndication = you;
        return item;
    }
}
