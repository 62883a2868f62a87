/*
 * Builds the main scene on a headless host with a recording audio backend, then hangs a comet
 * group, two markers and a coin counter under the UI's dynamic holder. Tests call Fly, step Host
 * and read back the sounds, clones, counter texts and finished flights. The seed is fixed, so runs
 * can be repeated.
 */
using System.Numerics;
using Astrofall.Effects;
using Astrofall.Engine;
using Astrofall.Engine.Audio;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Scenes;

namespace Astrofall.Tests.Effects;

/// <summary>The real scene after start-up, with a comet group, a start and a target object and a
/// coin counter on the HUD. Every frame the counter's text is noted when it changes.</summary>
internal sealed class CometFlightFixture
{
    public static readonly Vector3 START = new(-300f, -500f, 0f);
    public static readonly Vector3 TARGET = new(400f, 800f, 0f);

    public HeadlessHost Host { get; } = new(seed: 4);
    public RecordingAudioBackend Audio { get; }
    public EffectTemplates Effects { get; }
    public SceneObject Group { get; }
    public Comet Comet { get; }
    public SceneObject Start { get; }
    public SceneObject Target { get; }
    public BalanceCoinTextbox Counter { get; }
    public List<string> CounterTexts { get; } = new();
    public int FlightsDone { get; private set; }

    public CometFlightFixture()
    {
        // The log and the audio backend are replaced before the scene is built, so that start-up
        // already uses them.
        Host.Scene.Log = new MemoryLog();
        Audio = new RecordingAudioBackend(Host.Scene.Clock);
        Host.Scene.Audio.Backend = Audio;
        var content = new ContentCatalog();
        MainScene.Build(Host.Scene, content);
        // One frame of start-up has to run before the UI controller's holder is used below.
        Host.Step();

        var holder = UIController.Instance.DynamicHolder;
        Effects = new EffectTemplates(content);
        Group = Host.Scene.Instantiate(Effects.CometGroup, holder);
        Comet = Group.GetComponent<Comet>()!;
        Start = Marker("Start", holder, START);
        Target = Marker("Target", holder, TARGET);
        var counterObject = Marker("Coins", holder, TARGET);
        var text = counterObject.AddComponent<Text>();
        Counter = counterObject.AddComponent<BalanceCoinTextbox>();
        Host.AfterFrame = _ =>
        {
            // The first frame after this hook is set notes the text as it stands, so the list
            // opens with the untouched counter. Two changes within one frame would show up as one
            // entry.
            if (CounterTexts.Count == 0 || CounterTexts[^1] != text.Value) CounterTexts.Add(text.Value);
        };
    }

    /// <summary>
    /// Counts from the creation of the backend, not from the latest call to Fly.
    /// </summary>
    public int CoinSounds => Audio.Plays.FindAll(p => p.Clip == "coins_balance").Count;

    /// <summary>
    /// The callback raises FlightsDone, so a test can tell that a flight ended and that it ended
    /// once. Leaving out via passes an empty array, not null.
    /// </summary>
    public void Fly(int comets, float initialDelay, float between, float flight, int amount, Vector2[]? via = null,
        bool withCounter = true, float scaleFactor = 1f, float scaleTiming = 0f, float scaleDelay = 0f) =>
        Comet.FlyComets(Group, Effects.RewardComet, comets, Start, Target, initialDelay, between, flight,
            withCounter ? Counter : null, amount, null, scaleFactor, scaleTiming, scaleDelay, () => FlightsDone++, via ?? []);

    /// <summary>The comet clones in flight order (the trail copies beside them have no children).</summary>
    public List<SceneObject> Clones()
    {
        var clones = new List<SceneObject>();
        // The group is destroyed at the end of a flight, so its children must not be walked after
        // that.
        if (Group.IsDestroyed) return clones;
        for (int i = 0; i < Group.Transform.ChildCount; i++)
        {
            var child = Group.Transform.GetChild(i);
            // Only a clone has a child named "Comet", which is what keeps the trail copies out of
            // the list.
            if (child.Find("Comet") != null) clones.Add(child.SceneObject);
        }
        return clones;
    }

    /// <summary>Steps until the first comet leaves (a routine resumes a frame after it starts at the earliest).</summary>
    public SceneObject FirstClone()
    {
        for (int i = 0; i < 3 && Clones().Count == 0; i++) Host.Step();
        // If no clone has appeared after three frames, the index throws and the test fails here.
        return Clones()[0];
    }

    /// <summary>
    /// The RectTransform is added before the position is set, and the position is local to the
    /// parent.
    /// </summary>
    private SceneObject Marker(string name, Transform parent, Vector3 position)
    {
        var o = new SceneObject(Host.Scene, name, parent);
        o.AddComponent<RectTransform>();
        o.Transform.LocalPosition = position;
        return o;
    }
}
