/*
 * Opens a menu, presses each arrow from each of its usable buttons, and compares where the focus
 * lands with rows worked out from the buttons' positions. Open brings the menu up; the test then
 * sorts the buttons into rows by height and puts the focus back on the starting button before each
 * press, so no press depends on the one before. Wrong landings are gathered and reported together,
 * so one run shows all the faults of a menu.
 */
using Astrofall.Engine;
using Astrofall.Engine.UI;

namespace Astrofall.Tests.Menus;

/// <summary>Every menu walked with the arrows from every button: Down and Up reach the row next
/// below and above (none skipped, whichever column the focus is in), Left and Right the next
/// button in the row.</summary>
public sealed class MenuWalkTests : IDisposable
{
    private const string PROGRESS = "{\"LevelReached\": 5, \"Level_0_Score\": 31, \"Level_10_Score\": 60, \"TotalStars\": 400}";

    private readonly MenuFixture m_s = new(PROGRESS);

    public void Dispose() => m_s.Dispose();

    public static TheoryData<string> Menus => new() { "SplashScreen", "PlayerSelectScreen", "LevelSelect", "SettingsScreen", "QuitConfirm", "PauseMenu" };

    /// <summary>
    /// SplashScreen has no case because the title is already up. QuitConfirm comes from Back on the
    /// title, and PauseMenu needs a level in play first.
    /// </summary>
    private void Open(string menu)
    {
        var flow = m_s.Flow;
        switch (menu)
        {
            case "PlayerSelectScreen": flow.OpenPigSelect(); break;
            case "LevelSelect": flow.OpenLevels(); break;
            case "SettingsScreen": flow.OpenSettings(); break;
            case "QuitConfirm": flow.Back(); break;
            case "PauseMenu":
                m_s.PlayFirstLevel();
                m_s.Host.PointerUp(default);
                flow.Pause();
                break;
        }
        m_s.Host.Step();
    }

    private static float Y(Button b) => b.Transform.Position.Y;
    private static float X(Button b) => b.Transform.Position.X;

    [Theory]
    [MemberData(nameof(Menus))]
    public void The_arrows_reach_every_row_and_every_button_of_a_row_both_ways(string menu)
    {
        Open(menu);
        var screen = m_s.Canvas.Find(menu)!.SceneObject;
        var all = new List<Button>();
        screen.GetComponentsInChildren(all);
        var buttons = all.Where(b => b.IsActiveAndEnabled && b.Interactable).ToList();
        Assert.True(buttons.Count >= 2, menu);
        // Rows: buttons whose centres are within a few units of each other's height.
        var rows = new List<float>();
        // Going from the top down, a new row starts when a button lies more than 20 below the
        // row's first one: heights 500, 490 and 450 give the rows 500 and 450.
        foreach (float y in buttons.Select(Y).OrderByDescending(y => y))
            if (rows.Count == 0 || rows[^1] - y > 20f) rows.Add(y);
        // The same 20 units as above, with a little added so that float rounding can't leave a
        // button at the edge without a row.
        int RowOf(Button b) => rows.FindIndex(r => MathF.Abs(r - Y(b)) <= 20f + 1e-3f);

        var focus = m_s.Flow.Focus;
        focus.SetButtons(screen, buttons[0]);
        m_s.Press(Key.Down); // the first arrow shows the ring
        var faults = new List<string>();
        foreach (var from in buttons)
        {
            int row = RowOf(from);
            var inRow = buttons.Where(b => RowOf(b) == row).OrderBy(X).ToList();
            int column = inRow.IndexOf(from);
            // Down in the last row and Up in the first must stay put. At the end of a row, Right
            // and Left may land anywhere.
            foreach (var (key, expect) in new (Key, Func<Button, bool>)[]
                     {
                         (Key.Down, b => row == rows.Count - 1 ? b == from : RowOf(b) == row + 1),
                         (Key.Up, b => row == 0 ? b == from : RowOf(b) == row - 1),
                         (Key.Right, b => column == inRow.Count - 1 || b == inRow[column + 1]),
                         (Key.Left, b => column == 0 || b == inRow[column - 1]),
                     })
            {
                focus.SetButtons(screen, from);
                m_s.Press(key);
                var to = focus.Focused!;
                if (!expect(to)) faults.Add($"{key} from {from.SceneObject.Name} (row {row}) went to {to.SceneObject.Name} (row {RowOf(to)})");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
