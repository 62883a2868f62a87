using System.Globalization;
using System.Numerics;
using Astrofall.Background;
using Astrofall.Endless;
using Astrofall.Engine;
using Astrofall.Engine.Physics;
using Astrofall.Levels;
using Astrofall.Objects;
using Astrofall.Player;
using Astrofall.Sound;

namespace Astrofall.Game;

/// <summary>
/// The game's state machine: loads, retries and passes levels, carries the astro down to the next
/// level, and keeps the per-level counters. Pointer handling, scoring and the level builder are
/// the other parts of this class.
/// </summary>
public sealed partial class GameController : Component
{
    public const float TRANSITION_LENGTH = 15f;
    public const float TRANSITION_OFFSET = 5f;
    public const float TRANSITION_TIME = 3.5f;
    public const float MAX_FALL_SPEED = -20f;
    public const float ROT_SNAP_BACK_SPEED = 0.25f;

    /// <summary>The most level files a course takes; the rest of a folder is left out (with a line).</summary>
    public const int MAX_LEVELS = LevelLimits.MAX_LEVELS;
    private const float CAMERA_POLL_INTERVAL = 0.1f;
    // The astro counts as arrived this close above the next level's start.
    private const float ARRIVAL_TOLERANCE = 0.25f;
    // The last this many seconds of the move to the next level are slowed down.
    private const float SLOW_DOWN_TIME = 0.6f;
    private const float MIN_SLOW_DOWN_REST = 0.015f;
    private const float UPRIGHT_SMOOTH_TIME = 1.75f;
    private const float UPRIGHT_MAX_SPEED = 100f;
    private const float UPRIGHT_TOLERANCE = 1f;
    private const float ANGLE_SLACK = 0.001f;
    private static readonly Vector2 LEVEL_GRAVITY = new(0f, -9.8f);

    // Made in the current language, and again when it changes while they are up.
    private static readonly Func<string> FIRST_LEVEL_INSTRUCTIONS = () => "<size=65>" + Localized("firstLevelInstructions");
    private static readonly Func<string> LEVEL_FAILED_TEXT = () => Localized("levelFailed") + "\n<size=55>" + Localized("tapToContinue");

    /// <summary>The current scene's GameController (see <see cref="Scene.Current"/>): each scene has its own.</summary>
    public static GameController Instance { get => Scene.Current?.Services.Get<GameController>()!; private set => value.Scene.Services.Set(value); }

    private Transform m_gameHolder = null!;
    private Transform m_dynamicItemsHolder = null!;
    private Transform m_sideColliders = null!;
    private Transform? m_collectiblesItemsHolder;
    private Transform? m_particlesHolder;
    private Transform? m_obsticlesHolder;
    private BasicCamFollow m_camFollow = null!;
    private LevelSummaryView m_levelSummaryView = null!;
    private readonly List<CollectibleView> m_collectibles = new();
    private GameStates m_gameState;
    private int m_currLevelstarsCollected;
    private int m_comboScore;
    private int m_longestCombo;
    private int m_currCombo;
    private float m_lastStarEatenTime;
    private int m_totalStarsCollected;
    private int m_currLevelIndex;
    private Level m_currLevel = null!;
    private bool m_isDragging;
    private Template? m_pig;
    private float m_startDragX;
    private bool m_levelCompleteSuccess;
    private float m_currLevelZeroPoint;
    private bool m_lastInCollectibleChainEaten;
    private SceneObject? m_levelHolder;
    private float m_transitionTimeCounter;
    private Vector3 m_targetPosition;

    // The play state the tests read; the game itself keeps to the fields.
    internal IReadOnlyList<CollectibleView> LiveCollectibles => m_collectibles;
    internal int CurrLevelStarsCollected => m_currLevelstarsCollected;
    internal int ComboScore => m_comboScore;
    internal int LongestCombo => m_longestCombo;
    internal int CurrCombo => m_currCombo;
    internal bool IsDragging => m_isDragging;
    internal bool LastInCollectibleChainEaten => m_lastInCollectibleChainEaten;
    internal SceneObject? LevelHolder => m_levelHolder;
    internal float TransitionTimeCounter => m_transitionTimeCounter;
    internal Vector3 TargetPosition => m_targetPosition;
    private Vector3 m_startTransitionPos;
    private float m_rotationRef;
    private Routine? m_comboDone;
    private SceneObject? m_astro;
    private AstroView? m_currAstroView;
    private int m_round = 1;
    // Help for a player who has not found out how to play yet.
    private const float STEER_NOTICED = 0.3f;
    private const int LET_GO_HINTS = 3;
    private const int FAST_FALL_HINTS = 1;
    private bool m_steeredThisLevel, m_dragHintNext;
    private int m_letGoHintsShown, m_fastFallHintsShown;

    /// <summary>The player has not steered in the level just judged (the first, or a failed one):
    /// the next start says "Drag to steer".</summary>
    internal bool DragHintNext => m_dragHintNext;
    internal bool SteeredThisLevel => m_steeredThisLevel;
    internal int LetGoHintsShown => m_letGoHintsShown;
    internal int FastFallHintsShown => m_fastFallHintsShown;

    /// <summary>The stall guard frees an astro something holds while the finger is down: the first
    /// few times, a note says that letting go drops it at once.</summary>
    public void HeldWithFingerDown()
    {
        if (!m_isDragging || m_letGoHintsShown >= LET_GO_HINTS) return;
        m_letGoHintsShown++;
        UIController.Instance.ShowPlayHint("hintLetGo");
    }

    /// <summary>The camera opened the umbrella of an astro falling away from it: the first time, a
    /// note says why, so it does not read as the game ignoring the finger.</summary>
    public void UmbrellaOpenedByFall()
    {
        if (m_gameState != GameStates.Active || m_fastFallHintsShown >= FAST_FALL_HINTS) return;
        m_fastFallHintsShown++;
        UIController.Instance.ShowPlayHint("hintFastFall");
    }

    public GameStates GameState => m_gameState;
    public Transform DynamicItemsHolder { get => m_dynamicItemsHolder; set => m_dynamicItemsHolder = value; }
    public Level CurrLevel { get => m_currLevel; set => m_currLevel = value; }
    public AstroView? CurrAstro => m_currAstroView;
    public Transform GameHolder { get => m_gameHolder; set => m_gameHolder = value; }
    public float CurrLevelZeroPoint { get => m_currLevelZeroPoint; set => m_currLevelZeroPoint = value; }
    public bool LevelCompleteSuccess { get => m_levelCompleteSuccess; set => m_levelCompleteSuccess = value; }
    public int TotalStarsCollected { get => m_totalStarsCollected; set => m_totalStarsCollected = value; }
    public float StartDragX { get => m_startDragX; set => m_startDragX = value; }

    // Scene references, set once by the scene builder.
    public Transform SideColliders { get => m_sideColliders; set => m_sideColliders = value; }
    public BasicCamFollow CamFollow { get => m_camFollow; set => m_camFollow = value; }
    public LevelSummaryView LevelSummaryView { get => m_levelSummaryView; set => m_levelSummaryView = value; }
    public Template? Pig { get => m_pig; set => m_pig = value; }
    public int CurrLevelIndex => m_currLevelIndex;

    public GameController() => m_hideCombo = HideCombo;

    protected override void Awake()
    {
        Instance = this;
        // The combo's hiding restarts on this handle with every star of a run: the first run allocates nothing either.
        m_comboDone = CreateRoutineHandle();
        PrepareInvoke(nameof(WaitForCameraToStop));
        PrepareInvoke(nameof(WaitForEndlessLevel));
    }

    public void Init()
    {
        Scene.Log.Debug("Game Controller Init");
        m_currLevelIndex = 0;
        int loaded = ModelManager.Instance.Levels.Count;
        if (loaded == 0)
            Scene.Log.Warning("no level loaded: each level file is missing or has a problem (named above); only the endless course can be played");
    }

    public void StartGame(int ResetToLevel)
    {
        // A jump to a level that was not loaded would leave the level list; with every level file
        // faulty there is nothing to play, and the checker's messages are already in the log.
        int loaded = ModelManager.Instance.Levels.Count;
        if (loaded == 0 || (ResetToLevel != -1 && (ResetToLevel < 0 || ResetToLevel >= loaded))) return;
        if (ResetToLevel != -1) m_currLevelIndex = ResetToLevel;
        StopEndless();
        // A start or a jump is a fresh start of that level: nothing of the level played before
        // stays up, the astro is made anew, and the background is laid as on arrival.
        m_levelCompleteSuccess = false;
        UIController.Instance.HideInstructions();
        UIController.Instance.HideLevelStartHints();
        m_levelSummaryView.HideNow();
        LoadCurrLevel();
        BGController.Instance.LayFreshRamps(m_currLevel.RampAsset, m_currLevel.Ramp, m_currLevel.LevelLenght + 5f, m_currLevelZeroPoint);
    }

    public void AstroReachedLine() => LevelComplete();

    /// <summary>A level is passed when more than a third of its chain stars were eaten.</summary>
    public static int StarsNeededToPass(int totalStars) => totalStars / 3 + 1;

    public void AstroReachedMidScreen() => m_currAstroView?.OpenUmbrella();

    private void LoadCurrLevel()
    {
        if (m_endless == null && m_currLevelLeftCourse)
        {
            // The level that went was finished (failed, or restarted): the course goes on with
            // the level that took its place.
            m_currLevelLeftCourse = false;
            if (m_currLevelIndex >= ModelManager.Instance.Levels.Count) m_currLevelIndex = 0;
        }
        m_currLevel = m_endless?.Current ?? ModelManager.Instance.Levels[m_currLevelIndex];
        // A generated level's loose obstacles fall as they did when it was proven fair.
        if (m_endless != null) Scene.Random.Reseed(EndlessCourse.FillSeed(m_endless.CurrentSeed));
        BuildLevelCollectiblesAndObsticles();
        UIController.Instance.ShowLevelGoal(StarsNeededToPass(m_currLevel.GetTotalStars()), m_currLevel.GetTotalStars() + m_currLevel.Collectibles.Count);
        if (!m_levelCompleteSuccess)
        {
            if (m_currLevelIndex == 0 && m_endless == null) UIController.Instance.ShowLocalizedInstructions(FIRST_LEVEL_INSTRUCTIONS, 0f, null);
            m_gameState = GameStates.WaitForUserEndGame;
            WaitForCameraToStop();
            return;
        }
        m_targetPosition = new Vector3(m_currLevel.Player!.Value.X, m_currLevelZeroPoint + m_currLevel.LevelLenght, 0f);
        var astro = m_currAstroView!;
        m_startTransitionPos = astro.Transform.LocalPosition;
        m_transitionTimeCounter = 0f;
        astro.Rigidbody2D.Velocity = Vector2.Zero;
        astro.Rigidbody2D.AngularVelocity = 0f;
        astro.Rigidbody2D.BodyType = BodyType.Kinematic;
        m_gameState = GameStates.TransitionToNextLevel;
    }

    private void WaitForCameraToStop()
    {
        // The game was left for the title while the camera settled: nothing is waiting any more.
        if (m_gameState == GameStates.Init) return;
        // A poll left from a level that an endless run replaced ends here.
        if (m_endlessPreparing) return;
        if (m_camFollow.m_cameraStandingStill) LoadLevelDone();
        else Invoke(nameof(WaitForCameraToStop), CAMERA_POLL_INTERVAL);
    }

    private void LoadLevelDone()
    {
        Reset();
        UIController.Instance.ShowHideInGameHUD(true);
        if (m_endless != null) ShowEndlessIndication();
        else UIController.Instance.UpdateLevelIndication(m_currLevelIndex);
        if (m_levelCompleteSuccess)
        {
            m_sideColliders.LocalPosition = new Vector3(0f, m_currLevelZeroPoint, 0f);
            LayWalls();
            BGController.Instance.SetTopRampAsset(m_currLevel.RampAsset, m_currLevel.Ramp, m_currLevel.LevelLenght + 5f, m_currLevelZeroPoint);
        }
        m_camFollow.SetNewZeroPoint(m_currLevelZeroPoint * ManagerView.Instance.MainSceneScaleFactor);
        m_gameState = GameStates.WaitForUserStart;
        m_levelCompleteSuccess = false;
        m_steeredThisLevel = false;
        if (m_dragHintNext) UIController.Instance.DragHintShown = true;
    }

    public void Reset()
    {
        m_collectibles.Clear();
        m_lastStarEatenTime = Time.Time;
        Scene.Physics.Gravity = LEVEL_GRAVITY;
        if (m_currAstroView != null) m_currAstroView.StarsEaten = 0;
        m_lastInCollectibleChainEaten = false;
        m_isDragging = false;
        m_currLevelstarsCollected = 0;
        m_comboScore = 0;
        m_longestCombo = 0;
        m_currCombo = 1;
    }

    public void LevelComplete()
    {
        int eaten = m_currLevelstarsCollected;
        int total = m_currLevel.GetTotalStars();
        m_gameState = GameStates.LevelDone;
        m_levelCompleteSuccess = eaten >= StarsNeededToPass(total);
        // A player who has not steered by the end of the first level, or who failed one without a
        // drag, is told how on the next start; one who steered is not told again.
        if (m_steeredThisLevel) m_dragHintNext = false;
        else if (!m_levelCompleteSuccess || m_currLevelIndex == 0) m_dragHintNext = true;
        // The endless course keeps its own record (its distance), not the authored levels'.
        // A level whose file went keeps no score: its index is another level's now.
        bool newBest = m_endless == null && !m_currLevelLeftCourse && KeepProgress(eaten);
        UIController.Instance.ShowHideCombo(false);
        if (!m_levelCompleteSuccess && m_endless != null)
        {
            EndlessRunOver(eaten, total);
            return;
        }
        if (!m_levelCompleteSuccess)
        {
            SoundsController.Instance!.PlayTryAgain();
            UIController.Instance.ShowLocalizedInstructions(LEVEL_FAILED_TEXT, 0f, null);
            UIController.Instance.ShowFailedReason(eaten, StarsNeededToPass(total));
            LoadCurrLevel();
            return;
        }
        ShowRoundSummary();
        if (newBest) m_levelSummaryView.ShowNewBest();
        SoundsController.Instance!.PlayPassLine();
        if (m_endless != null)
        {
            EndlessLevelPassed(eaten);
            return;
        }
        m_currLevelIndex = NextLevelIndex();
        m_currLevelLeftCourse = false;
        if (m_currLevelIndex == 0)
        {
            m_round++;
            UIController.Instance.ShowRoundBanner(m_round);
        }
        LoadCurrLevel();
    }

    /// <summary>The summary's earned stars for a passed level: one for the pass, two from two
    /// thirds of the chain stars eaten, three from nine tenths; none for a level not passed.</summary>
    public static int SummaryStars(int eaten, int total)
    {
        if (eaten < StarsNeededToPass(total)) return 0;
        if (eaten * 10 >= total * 9) return 3;
        if (eaten * 3 >= total * 2) return 2;
        return 1;
    }

    /// <summary>How many times the course has been started: 1, then 2 once it starts over, …</summary>
    public int Round => m_round;

    // The HUD owns the language (its keys switch it); a term with no text shows as itself.
    private static string Localized(string term) => UIController.Instance.Localization.Get(term);

    // The course is every level loaded, in order, and starts over after the last one. A level whose
    // file went while it was played is finished first; the level that took its place comes next.
    private int NextLevelIndex()
    {
        int count = ModelManager.Instance.Levels.Count;
        if (count == 0) return 0;
        int next = m_currLevelLeftCourse ? m_currLevelIndex : m_currLevelIndex + 1;
        return next >= count ? 0 : next;
    }

    private bool m_currLevelLeftCourse;

    /// <summary>The level files changed under a running game: the level being played now sits at
    /// <paramref name="index"/> of the new list, or left the course (<paramref name="gone"/>; then
    /// <paramref name="index"/> is where the level after it now is). Play goes on untouched.</summary>
    public void CourseChanged(int index, bool gone)
    {
        m_currLevelIndex = Math.Max(0, index);
        m_currLevelLeftCourse = gone;
        if (m_endless == null && m_gameState != GameStates.Init && !gone) UIController.Instance.UpdateLevelIndication(m_currLevelIndex);
    }

    /// <summary>Whether the level in play left the course (its file went) and is being finished.</summary>
    public bool CurrLevelLeftCourse => m_currLevelLeftCourse;

    protected override void FixedUpdate()
    {
        if (m_gameState != GameStates.TransitionToNextLevel) return;
        float dt = Time.FixedDeltaTime;
        m_transitionTimeCounter += dt;
        float rest = TRANSITION_TIME - m_transitionTimeCounter;
        if (rest < SLOW_DOWN_TIME) m_transitionTimeCounter -= dt * (SLOW_DOWN_TIME - MathF.Max(MIN_SLOW_DOWN_REST, rest));

        var astro = m_currAstroView!.Transform;
        if (astro.LocalPosition.Y <= m_targetPosition.Y + ARRIVAL_TOLERANCE)
        {
            MoveToNextLevelTransitionDone();
            return;
        }
        float angle = MathUtil.SmoothDampAngle(astro.LocalRotation, 0f, ref m_rotationRef, UPRIGHT_SMOOTH_TIME, UPRIGHT_MAX_SPEED, dt);
        astro.LocalRotation = angle;
        astro.LocalPosition = Vector3.Lerp(m_startTransitionPos, m_targetPosition, MathF.Min(1f, m_transitionTimeCounter / TRANSITION_TIME));
    }

    private void MoveToNextLevelTransitionDone()
    {
        m_currAstroView!.Rigidbody2D.Velocity = Vector2.Zero;
        m_currAstroView.ResetUmbrellaParams();
        LoadLevelDone();
    }

    protected override void Update()
    {
        KeyStep();
        EditKeyStep();
        if (m_gameState != GameStates.Active) return;
        DragStep();
        if (m_currAstroView == null) return;
        if (!m_isDragging) SnapBackUpright(m_currAstroView);
        var body = m_currAstroView.Rigidbody2D;
        var v = body.Velocity;
        if (v.Y < MAX_FALL_SPEED) body.Velocity = new Vector2(v.X, MAX_FALL_SPEED);
    }

    private static void SnapBackUpright(AstroView astro)
    {
        float a = MathUtil.Repeat(astro.Transform.LocalRotation + 360f, 360f);
        // The angle comes back from the physics body in radians and loses a few thousandths of a
        // degree on the way: a tilt of exactly one degree must stay where it is on both sides.
        if (a > UPRIGHT_TOLERANCE + ANGLE_SLACK && a < 360f - UPRIGHT_TOLERANCE - ANGLE_SLACK)
            astro.SetRotation(a > 180f ? a + ROT_SNAP_BACK_SPEED : a - ROT_SNAP_BACK_SPEED);
    }

    private void ShowRoundSummary()
    {
        int eaten = m_currLevelstarsCollected;
        SoundsController.Instance!.PlayShowResults();
        UIController.Instance.HideInstructions();
        m_levelSummaryView.Init(
            eaten.ToString(CultureInfo.InvariantCulture) + "/" + m_currLevel.GetTotalStars().ToString(CultureInfo.InvariantCulture),
            m_longestCombo.ToString(CultureInfo.InvariantCulture),
            (m_comboScore - eaten).ToString(CultureInfo.InvariantCulture),
            SummaryStars(eaten, m_currLevel.GetTotalStars()));
    }
}
