/*
 * Builds the missions screen, the round button that opens it and the toast for a completed
 * mission. BuildMissions creates one fixed set of rows and passes them to MissionsView, which
 * reuses them for every page instead of creating a row per mission. Both the screen and its button
 * need m_flow, so BeginMenus must have run before. The toast does not use the flow and is returned
 * to the caller.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Menus;

namespace Astrofall.Scenes;

// The missions: the screen that lists them a page at a time, the title's button to it, and the
// note that says one was just done.
public sealed partial class CanvasBuilder
{
    private static readonly Color ROW = new(0.08f, 0.05f, 0.22f, 0.55f);

    private void BuildMissions(Transform root)
    {
        var screen = MenuScreen("MissionsScreen", root);
        var panel = Picture("Panel", screen, "ui_summary_panel", new Vector2(0f, -10f)).Transform;
        MenuTitle(panel, new Vector2(0f, 470f), "missionsTitle");
        Picture("CountIcon", panel, "ui_badge_current", new Vector2(-105f, 352f), 0.5f);
        var count = Label("Count", panel, new Vector2(40f, 352f), new Vector2(220f, 60f), m_bold, 44f, "", HorizontalAlignment.Left);
        count.Color = GOLD;

        // The number of rows comes from the view's own page size, so the two cannot drift apart.
        var rows = new MissionsView.Row[MissionsView.PER_PAGE];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 118 high and 128 apart, which leaves a gap of 10: the first is at 262, the
            // second at 134. A larger PER_PAGE would push the last rows down towards the page
            // buttons at -364.
            var row = Element("Row_" + i, panel, new Vector2(0f, 262f - i * 128f), new Vector2(820f, 118f));
            var back = row.SceneObject.AddComponent<Image>();
            back.Color = ROW;
            back.RaycastTarget = false;
            var icon = Picture("Icon", row.Transform, "mission_first_pass", new Vector2(-345f, 0f), 0.85f);
            // The rows start out alike, with one mission's terms. The parts kept in each Row let
            // the view write the mission that belongs there.
            var title = LocalLabel("Title", row.Transform, new Vector2(-20f, 24f), new Vector2(520f, 56f), m_bold, 40f, "mission_first_pass",
                HorizontalAlignment.Left);
            var text = LocalLabel("Text", row.Transform, new Vector2(-20f, -26f), new Vector2(520f, 46f), m_medium, 30f, "mission_first_pass_text",
                HorizontalAlignment.Left);
            var progress = Label("Progress", row.Transform, new Vector2(330f, -26f), new Vector2(150f, 46f), m_bold, 32f, "", HorizontalAlignment.Right);
            var done = Picture("Done", row.Transform, "ui_badge_current", new Vector2(360f, 24f), 0.5f).SceneObject;
            rows[i] = new MissionsView.Row(row.SceneObject, icon, title, text, progress, done);
        }

        // Has to exist before the page buttons, whose handlers call it; Setup follows once the
        // page label is there too.
        var view = screen.SceneObject.AddComponent<MissionsView>();
        float pageY = -364f;
        SmallButton(panel, "PagePrevious", new Vector2(-170f, pageY), "<", () => view.PageBy(-1));
        var page = Label("Page", panel, new Vector2(0f, pageY), new Vector2(200f, 70f), m_bold, 40f);
        SmallButton(panel, "PageNext", new Vector2(170f, pageY), ">", () => view.PageBy(1));
        MenuButton("BackButton", panel, new Vector2(0f, -480f), "menuBack", m_flow.Back, scale: 0.7f);
        // The view gets a lookup function, so it can ask for a mission's picture by name as pages
        // turn, without holding the art itself.
        view.Setup(rows, page, count, name => m_art.GetSprite(name));
        m_flow.Missions = view;
    }

    /// <summary>The title's round button to the missions, in the top corner clear of the logo.</summary>
    private void BuildMissionsButton(Transform screen)
    {
        PictureButton("MissionsButton", screen, "ui_button_missions", new Vector2(430f, 850f), m_flow.OpenMissions, 0.8f);
    }

    /// <summary>"Mission complete" with the mission's picture and name, low on the screen, letting presses through.</summary>
    private MissionToastView BuildMissionToast(Transform root)
    {
        var panel = Picture("MissionToast", root, "ui_instructions_panel", new Vector2(0f, -790f));
        var size = new Vector2(800f, 170f);
        // Replaces the size taken from the picture with a wide, low strip. The icon and the two
        // lines below are placed for 800 by 170 and have to move if this changes.
        panel.GetComponent<RectTransform>()!.SizeDelta = size;
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var icon = Picture("Icon", panel.Transform, "mission_first_pass", new Vector2(-300f, 0f), 1f);
        var head = LocalLabel("Head", panel.Transform, new Vector2(70f, 34f), new Vector2(560f, 50f), m_bold, 34f, "missionComplete");
        head.GetComponent<Text>()!.Color = GOLD;
        var title = LocalLabel("Title", panel.Transform, new Vector2(70f, -24f), new Vector2(560f, 64f), m_bold, 48f, "mission_first_pass");
        var toast = panel.SceneObject.AddComponent<MissionToastView>();
        toast.Icon = icon;
        toast.Title = title;
        toast.Group = group;
        toast.Sprites = name => m_art.GetSprite(name);
        // Hidden together with its view, as both sit on the same object, so showing the toast
        // means switching this object on again.
        panel.SceneObject.SetActive(false);
        return toast;
    }
}
