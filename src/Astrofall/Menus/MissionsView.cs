using System.Globalization;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;
using Astrofall.Game;

namespace Astrofall.Menus;

/// <summary>The missions screen: a page of missions at a time, each with its picture, name, what
/// it asks and how far it has come (a tick once done), the count done, and buttons to the pages
/// before and after.</summary>
public sealed class MissionsView : Component
{
    public const int PER_PAGE = 5;

    /// <summary>One row of the page.</summary>
    internal sealed record Row(SceneObject Root, Image Icon, LocalizedText Title, LocalizedText Text, Text Progress, SceneObject Done);

    private static readonly Color DONE = new(0.55f, 0.96f, 0.82f);
    private static readonly Color NOT_YET = new(0.45f, 0.42f, 0.6f, 1f);

    private Row[] m_rows = [];
    private Text m_page = null!, m_count = null!;
    private Func<string, Sprite> m_sprites = null!;
    private StateController? m_progress;
    private int m_pageIndex;

    internal void Setup(Row[] rows, Text page, Text count, Func<string, Sprite> sprites)
    {
        (m_rows, m_page, m_count, m_sprites) = (rows, page, count, sprites);
    }

    public static int Pages => (Missions.All.Length + PER_PAGE - 1) / PER_PAGE;

    public int Page => m_pageIndex;

    /// <summary>Opens on the first page, as the progress holds the missions now.</summary>
    public void Refresh(StateController? progress)
    {
        m_progress = progress;
        m_pageIndex = 0;
        Fill();
    }

    /// <summary>The next page (or, with -1, the one before), round and round.</summary>
    public void PageBy(int step)
    {
        m_pageIndex = ((m_pageIndex + step) % Pages + Pages) % Pages;
        Fill();
    }

    private void Fill()
    {
        int levels = MissionsController.CourseLevels;
        int done = 0;
        foreach (var m in Missions.All)
            if (m_progress?.IsMissionDone(m) ?? false) done++;
        m_count.Value = done.ToString(CultureInfo.CurrentCulture) + " / " + Missions.All.Length.ToString(CultureInfo.CurrentCulture);
        m_page.Value = (m_pageIndex + 1).ToString(CultureInfo.CurrentCulture) + " / " + Pages.ToString(CultureInfo.CurrentCulture);
        for (int i = 0; i < m_rows.Length; i++)
        {
            var row = m_rows[i];
            int at = m_pageIndex * PER_PAGE + i;
            row.Root.SetActive(at < Missions.All.Length);
            if (at >= Missions.All.Length) continue;
            var mission = Missions.All[at];
            bool isDone = m_progress?.IsMissionDone(mission) ?? false;
            int target = StateController.MissionTarget(mission, levels);
            int progress = isDone ? target : m_progress?.MissionProgress(mission, levels) ?? 0;
            row.Icon.Sprite = m_sprites(mission.Icon);
            row.Icon.Color = isDone ? Color.White : NOT_YET;
            row.Title.Term = mission.TitleTerm;
            row.Text.Term = mission.TextTerm;
            row.Progress.Value = progress.ToString(CultureInfo.CurrentCulture) + " / " + target.ToString(CultureInfo.CurrentCulture);
            row.Progress.Color = isDone ? DONE : Color.White;
            row.Done.SetActive(isDone);
        }
    }

    /// <summary>The missions on the page shown, top to bottom.</summary>
    public IEnumerable<Mission> Shown()
    {
        for (int i = 0; i < m_rows.Length; i++)
        {
            int at = m_pageIndex * PER_PAGE + i;
            if (at < Missions.All.Length) yield return Missions.All[at];
        }
    }
}
