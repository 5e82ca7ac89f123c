/*
 * Builds and turns the pages of the how-to-play popup. BuildTemplate lays out a node for each
 * entry of Pages, one row of pictures and text per line, and keeps the nodes in the same order as
 * the entries. Show then activates one node and updates the title, page number and buttons to
 * match. The buttons call Show with the current page plus or minus one, so Page is the only state
 * that paging changes.
 */
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>How to play, a page at a time: matching and special candies, combos, blockers, boosters.</summary>
public sealed class HelpPopup : Popup
{
    public const string Path = "Popups/HelpPopup";
    public const float Width = 640f;
    public const float Height = 900f;
    /// <summary>
    /// Distance between row centres; a text box is 6 less, 78 high, which leaves a gap between
    /// rows.
    /// </summary>
    private const float RowHeight = 84f;

    /// <summary>Each page: its title and its rows of pictures and one short sentence.</summary>
    public static readonly (string Title, (string[] Pictures, string Text)[] Rows)[] Pages =
    [
        ("Matching", [
            (["candy_red", "candy_red", "candy_red"], "Swap two neighbouring candies to line up three or more of a colour."),
            (["candy_blue", "candy_green"], "Drag one onto the other, or tap one and then the other. Keys: arrows, then Enter."),
            (["striped_h_blue"], "Four in a row make a striped candy: it clears its whole row or column."),
            (["wrapped_green"], "A T or an L shape makes a wrapped candy: it blasts the cells around it."),
            (["color_bomb"], "Five in a row make a colour bomb: swap it with a candy to clear that colour."),
            (["icon_clock"], "Reach the goals before the moves or the time run out."),
        ]),
        ("Combos", [
            (["striped_h_red", "striped_v_red"], "Two striped candies clear rows and columns at once."),
            (["striped_h_blue", "wrapped_blue"], "Striped and wrapped clear three rows and three columns."),
            (["wrapped_orange", "wrapped_orange"], "Two wrapped candies blast a big 5 by 5 square."),
            (["color_bomb", "candy_yellow"], "A colour bomb and a candy clear every candy of that colour."),
            (["color_bomb", "striped_v_purple"], "A colour bomb and a special turn that colour special, then all go off."),
            (["color_bomb", "color_bomb"], "Two colour bombs clear the whole board."),
        ]),
        ("Blockers", [
            (["honey"], "Honey: clear the candy on it and the honey goes too."),
            (["ice"], "Ice holds its candy in place until the candy is cleared."),
            (["syrup2"], "Thick syrup takes two hits; each one peels a layer."),
            (["frozen"], "A frozen cell cannot move; matches beside it break it."),
            (["marshmallow"], "Marshmallow fills a cell; a match beside it breaks it."),
            (["chocolate"], "Chocolate spreads on every move that breaks none; match beside it."),
            (["unbreakable"], "Unbreakable blocks never move and never break."),
            (["cherry", "watermelon"], "Bring cherries and watermelons down to the bottom row."),
        ]),
        ("Boosters", [
            (["booster_lollipop"], "Lollipop: pick any piece and it is gone."),
            (["booster_bomb"], "Bomb: clears the 3 by 3 square around the piece you pick."),
            (["booster_switch"], "Switch: swaps two neighbours without a line and without a move."),
            (["booster_colorbomb"], "Colour bomb: turns the candy you pick into a colour bomb."),
            (["coin"], "Buy boosters with coins in the booster bar under the board."),
        ]),
    ];

    /// <summary>
    /// Same order and count as Pages, so one index serves both.
    /// </summary>
    private readonly List<SceneNode> pages = new();
    private UiText pageText = null!;
    private UiText titleText = null!;
    private AnimatedButton back = null!;
    private AnimatedButton next = null!;

    /// <summary>The page on show, from 0.</summary>
    public int Page { get; private set; }

    public static SceneNode BuildTemplate()
    {
        // The frame's own title stays "How to play", so its text is not kept; the page title is a
        // separate label.
        var root = UiKit.PopupFrame("HelpPopup", "panel", Width, Height, "How to play", out _);
        var popup = new HelpPopup();
        foreach (var (title, rows) in Pages)
        {
            var page = UiKit.Node(root, "Page" + title, 0f, 0f);
            for (var i = 0; i < rows.Length; i++)
            {
                // Rows run downwards from 285. The eighth row of Blockers sits at 285 - 7 × 84 =
                // -303; a ninth would land at -387, among the page buttons centred at -360.
                var y = 285f - (i * RowHeight);
                var (pictures, text) = rows[i];
                // Three pictures at 62 would run into the text, so more than two shrink to 40.
                var size = pictures.Length > 2 ? 40f : 62f;
                for (var p = 0; p < pictures.Length; p++)
                {
                    // Centres the group on -212 with gaps of 2. Three pictures of 40 sit at -254,
                    // -212 and -170; two of 62 at -244 and -180. Dividing by 2f matters:
                    // whole-number division would push a pair off centre.
                    var x = -212f + ((p - ((pictures.Length - 1) / 2f)) * (size + 2f));
                    UiKit.Image(page, "Picture" + p, pictures[p], x, y, size, size);
                }

                // 420 wide around 60, so the text starts at -150, where three small pictures end.
                var line = UiKit.Text(page, "Text" + i, text, 60f, y, 420f, RowHeight - 6f, 24f);
                line.Align = TextAlign.Left;
                line.Wrap = true;
            }

            popup.pages.Add(page);
        }

        popup.titleText = UiKit.Label(root, "PageTitle", "", 0f, 350f, 400f, 50f, 38f);
        popup.pageText = UiKit.Text(root, "PageNumber", "", 0f, -360f, 160f, 44f, 28f);
        // The page is read when the button is pressed, not when it is built.
        popup.back = UiKit.Button(root, "BackButton", "button_blue", -190f, -360f, 170f, 80f, "Back", onClick: () => popup.Show(popup.Page - 1));
        popup.next = UiKit.Button(root, "NextButton", "button_green", 190f, -360f, 170f, 80f, "Next", onClick: () => popup.Show(popup.Page + 1));
        UiKit.CloseButton(root, Width, Height, popup.Close);
        root.AddBehaviour(popup);
        // Comes last because Show touches the pages, both labels and both buttons.
        popup.Show(0);
        return root;
    }

    public void Show(int page)
    {
        // Out-of-range pages stop at the ends: -1 shows page 0 and 4 shows page 3. With no pages
        // at all, Clamp would throw.
        Page = Math.Clamp(page, 0, pages.Count - 1);
        for (var i = 0; i < pages.Count; i++)
        {
            pages[i].SetActive(i == Page);
        }

        titleText.Text = Pages[Page].Title;
        // Counts from 1 for the player: page 0 reads "1 / 4".
        pageText.Text = $"{Page + 1} / {pages.Count}";
        // Back is hidden on the first page and Next on the last, so neither leads nowhere.
        back.Node.SetActive(Page > 0);
        next.Node.SetActive(Page < pages.Count - 1);
    }
}
