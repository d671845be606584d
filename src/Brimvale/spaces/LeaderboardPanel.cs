/*
 * Builds the leaderboard's scene objects in code: a canvas, a root that carries the data source, a
 * panel that starts hidden, and an opening button that stands outside the root. BuildCell makes
 * both the list's rows and the own row, with Text and Label making the lettering. The root is
 * switched off before the data source is added and on again once its fields and handlers are set.
 * From then on events drive it: the opening button shows the panel and sends the requests, and the
 * list, Retry and Close call methods of the returned data source.
 */
using System.Numerics;
using Brimvale.Platform;
using static Brimvale.WorldInterface;

namespace Brimvale;

/// <summary>The spaces scene's leaderboard: its opening control and the panel of ranked rows with the own best row.</summary>
public static class LeaderboardPanel
{
    /// <summary>
    /// Six rows of 60 with five gaps of 4 take 380 of the list frame's 500 units of height.
    /// </summary>
    private const int VisibleRows = 6;
    private const float RowHeight = 60f;
    private static readonly Color PanelColour = new(0.08f, 0.1f, 0.14f, 0.92f);
    private static readonly Color RowColour = new(1f, 1f, 1f, 0.9f);

    public static LeaderboardDataSource Build(Engine engine)
    {
        var canvas = new SceneObject(engine, "LeaderboardCanvas").AddComponent<Canvas>();
        // Over the trending posts strip: the open panel's lower rows and its fixed own row lie where the cards are.
        canvas.SortingOrder = 2;
        var root = Stretch(engine, "Leaderboard", canvas.Transform).SceneObject;
        // The panel must be the data source's first child: closing hides it.
        var panel = Rect(engine, "Panel", root.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(380, 560));
        panel.SceneObject.AddComponent<Image>().Color = PanelColour;

        var frame = Rect(engine, "ListFrame", panel.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        (frame.AnchorMin, frame.AnchorMax) = (Vector2.Zero, Vector2.One);
        // With the anchors spread over the whole panel this is a difference from its size: 380 -
        // 16 = 364 wide and 560 - 60 = 500 high. The shift of -22 then leaves 52 units above for
        // the title and Close, and 8 below.
        frame.SizeDelta = new Vector2(-16, -60);
        frame.AnchoredPosition = new Vector2(0, -22);
        var listRect = Stretch(engine, "List", frame.Transform);
        listRect.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        var layout = listRect.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4;
        var list = listRect.SceneObject.AddComponent<RecyclingListView>();
        list.RowHeight = RowHeight;
        for (int i = 0; i < VisibleRows; i++) list.cells.Add(BuildCell(engine, listRect.Transform, $"Cell{i}"));

        // Built like a list row but parented to the panel and kept out of list.cells, so it stays
        // in place at the bottom while the list scrolls.
        var top = BuildCell(engine, panel.Transform, "MyTopSpace");
        var topRect = top.SceneObject.GetComponent<RectTransform>()!;
        (topRect.Anchor, topRect.Pivot, topRect.AnchoredPosition) = (new(0.5f, 0f), new(0.5f, 0f), new(0, 12));
        // Hidden from the start; the data source receives it as myTopSpace, and nothing in this
        // class switches it on.
        top.SceneObject.SetActive(false);

        // The loader and Retry occupy the same spot 90 units above the panel's bottom edge, so
        // only one of them should be active at a time. Both start hidden.
        var busy = Label(engine, panel.Transform, "Loader", "Loading...", new(0.5f, 0f), new(0, 90));
        var retry = Label(engine, panel.Transform, "LoadButton", "Retry", new(0.5f, 0f), new(0, 90)).SceneObject;
        var title = Label(engine, panel.Transform, "Title", "Leaderboard", new(0.5f, 1f), new(0, -22));
        title.FontSize = 20;
        retry.SetActive(false);
        busy.SceneObject.SetActive(false);

        // Off until the creation step's fields are set, so the singleton finds its list.
        root.SetActive(false);
        var board = root.AddComponent<LeaderboardDataSource>();
        (board.list, board.myTopSpace, board.loader, board.loadButton) = (list, top, busy.SceneObject, retry);
        board.appContainer = AppManager.Instance.DataContainer;
        list.OnValueChanged += board.CheckPageEndReach;
        retry.AddComponent<Button>().OnClick += board.ResendRequest;
        var close = Label(engine, panel.Transform, "Close", "X", new(1f, 1f), new(-22, -22));
        close.SceneObject.AddComponent<Button>().OnClick += board.ClosePanel;
        panel.SceneObject.SetActive(false);
        // The panel was made inactive just before, so switching the root on starts the data source
        // without showing the list.
        root.SetActive(true);

        // Hangs on the canvas and not on the panel, so closing the panel leaves it in place.
        var open = Rect(engine, "LeaderboardButton", canvas.Transform, new(1f, 0f), new(1f, 0f), new(-24, 24), new(140, 44));
        open.SceneObject.AddComponent<Image>().Color = PanelColour;
        var openLabel = Stretch(engine, "Text", open.Transform).SceneObject.AddComponent<Text>();
        (openLabel.text, openLabel.FontSize, openLabel.Alignment) = ("Leaderboard", 18, TextAnchor.MiddleCenter);
        open.SceneObject.AddComponent<Button>().OnClick += () =>
        {
            // A tap while the panel is open ends here, so the page and the own row are not
            // requested a second time. After a close, the next tap sends both requests again.
            if (panel.SceneObject.ActiveSelf) return;
            panel.SceneObject.SetActive(true);
            board.ShowNativePostButton(false);
            board.SendPageRequest();
            board.RequestMyTopSpace();
        };
        return board;
    }

    /// <summary>
    /// Makes one row and hands its parts to the cell's fields. Apart from "Challenge" the texts are
    /// left unset here, and the same layout serves the list and the own row. Horizontal places
    /// count from the row's left edge: the border starts at 48, is 48 wide and ends at 96, 8 units
    /// before the name at 104.
    /// </summary>
    private static LeaderboardEntryCell BuildCell(Engine engine, Transform parent, string name)
    {
        var r = new SceneObject(engine, name, parent).AddComponent<RectTransform>();
        r.SizeDelta = new Vector2(360, RowHeight);
        r.SceneObject.AddComponent<Image>().Color = RowColour;
        var cell = r.SceneObject.AddComponent<LeaderboardEntryCell>();
        r.SceneObject.AddComponent<Button>().OnClick += cell.OpenProfile;
        cell.rankImage = Rect(engine, "Badge", r.Transform, new(0f, 0.5f), new(0f, 0.5f), new(6, 0), new(36, 36)).SceneObject.AddComponent<Image>();
        cell.rankText = Text(engine, r.Transform, "Rank", new(24, 0), 16);
        cell.profilePictureBoarder = Rect(engine, "Border", r.Transform, new(0f, 0.5f), new(0f, 0.5f), new(48, 0), new(48, 48)).SceneObject.AddComponent<Image>();
        // A child of the border and 6 units smaller, so a rim of 3 shows on each side.
        cell.profilePicture = Rect(engine, "Picture", cell.profilePictureBoarder.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(42, 42)).SceneObject.AddComponent<Image>();
        cell.spaceNameText = Text(engine, r.Transform, "Name", new(104, 10), 15);
        cell.spaceInfoText = Text(engine, r.Transform, "Info", new(104, -12), 11);
        cell.socialScaleText = Text(engine, r.Transform, "Scale", new(250, 0), 14);
        cell.followButtonText = Text(engine, r.Transform, "Follow", new(300, 10), 12);
        // The button sits on the text's own object, so the text itself has to catch the pointer;
        // the Text helper does not switch that on.
        cell.followButtonText.RaycastTarget = true;
        cell.followButtonText.SceneObject.AddComponent<Button>().OnClick += cell.ToggleFollowSpace;
        cell.challengeButton = Text(engine, r.Transform, "Challenge", new(300, -12), 12).SceneObject;
        cell.challengeButton.GetComponent<Text>()!.text = "Challenge";
        // Stretched over the row and added after the other parts; the low alpha of 0.25 lets them
        // show through.
        var border = Stretch(engine, "MySpaceBorder", r.Transform);
        border.SceneObject.AddComponent<Image>().Color = new Color(1f, 0.77f, 0f, 0.25f);
        cell.mySpaceBorder = border.SceneObject;
        return cell;
    }

    /// <summary>
    /// Anchor and pivot are both the middle of the left edge, so the offset is where the text
    /// begins. Name at 10 and Info at -12 lie 22 apart, exactly one text height, and so do not
    /// overlap.
    /// </summary>
    private static Text Text(Engine engine, Transform parent, string name, Vector2 at, int size)
    {
        var text = Rect(engine, name, parent, new(0f, 0.5f), new(0f, 0.5f), at, new(140, 22)).SceneObject.AddComponent<Text>();
        (text.FontSize, text.Alignment, text.Color) = (size, TextAnchor.MiddleLeft, Color.black);
        return text;
    }

    /// <summary>
    /// The anchor doubles as the pivot, so the offset is an inset from that edge or corner: Close,
    /// at (1, 1) with (-22, -22), keeps its upper right corner 22 units inside the panel's.
    /// </summary>
    private static Text Label(Engine engine, Transform parent, string name, string label, Vector2 anchor, Vector2 at)
    {
        var text = Rect(engine, name, parent, anchor, anchor, at, new(120, 28)).SceneObject.AddComponent<Text>();
        (text.text, text.FontSize, text.Alignment, text.Color) = (label, 16, TextAnchor.MiddleCenter, Color.white);
        text.RaycastTarget = true;
        return text;
    }
}
