using System.Security.Cryptography;
using System.Text;
using Astrofall.Endless;
using Astrofall.Engine.Content;
using Astrofall.Levels;
using Astrofall.Tests.Levels;
using Xunit.Abstractions;

namespace Astrofall.Tests.Endless;

/// <summary>The endless course's generator: levels that are proven fair, the same on every machine.</summary>
public sealed class EndlessGeneratorTests(ITestOutputHelper output)
{
    private const int SEEDS = 200;

    private static EndlessGenerator Generator() =>
        new(new EndlessPalette(new ContentCatalog(TestContent.ContentDir).ReadText(EndlessPalette.TILESET_NAME)));

    /// <summary>Two hundred levels of the course (depths 0 to 39, five of each), each found the way the
    /// worker finds them: seeds tried until one passes. Every accepted level is then checked again:
    /// the check-levels command on its file, and the players' results kept with it. The discard rate
    /// is reported. The search runs on several threads at once, each with scenes of its own.</summary>
    [Trait("Category", "Long")]
    [Fact]
    public void Over_two_hundred_seeds_every_accepted_level_passes_the_four_checks()
    {
        var found = new EndlessFind?[SEEDS];
        int next = -1;
        var threads = new Thread[Math.Clamp(Environment.ProcessorCount / 2, 1, 8)];
        var faults = new System.Collections.Concurrent.ConcurrentQueue<string>();
        for (int t = 0; t < threads.Length; t++)
        {
            threads[t] = new Thread(() =>
            {
                try
                {
                    var fairness = new EndlessFairness(TestContent.ContentDir);
                    for (int i = Interlocked.Increment(ref next); i < SEEDS; i = Interlocked.Increment(ref next))
                        found[i] = EndlessWorker.Search(fairness, EndlessCourse.FirstSeed(77, i), i % 40);
                }
                catch (Exception e) { faults.Enqueue(e.ToString()); }
            });
            threads[t].Start();
        }
        foreach (var thread in threads) thread.Join();
        Assert.Empty(faults);

        var folder = Directory.CreateTempSubdirectory("astrofall-endless").FullName;
        try
        {
            int discarded = 0;
            var reasons = new Dictionary<string, int>();
            for (int i = 0; i < SEEDS; i++)
            {
                var find = found[i];
                Assert.True(find != null, $"no fair level at depth {i % 40} within {EndlessWorker.MAX_SEEDS} seeds");
                var level = find!.Level;
                Assert.True(level.Fair, level.Rejection);
                Assert.Empty(level.Problems);
                Assert.True(level.Steering.Passed && !level.Steering.Stalled, "steering: " + level.Steering.Describe());
                Assert.True(level.Passive.Judged && !level.Passive.Passed && !level.Passive.Stalled, "passive: " + level.Passive.Describe());
                Assert.True(level.Passive.Eaten * 10 <= level.Passive.Needed * 7, "passive: " + level.Passive.Describe());
                discarded += find.Discarded;
                foreach (var reason in find.Reasons)
                {
                    string kind = reason.Split(": ")[1];
                    reasons[kind] = reasons.GetValueOrDefault(kind) + 1;
                }
                var map = Generator().Generate(level.Seed, level.Depth);
                Assert.Equal(level.MapJson, map.ToJson());
                map.TilesetSource = Path.GetRelativePath(folder, Path.Combine(TestContent.ContentDir, "levels", "astrofall.tsj")).Replace('\\', '/');
                File.WriteAllText(Path.Combine(folder, EndlessCheckedLevel.NameOf(level.Seed, level.Depth) + ".tmj"), map.ToJson());
            }
            var report = new StringWriter();
            Assert.Equal(0, LevelChecker.Run([folder, TestContent.ContentDir], report));
            Assert.Contains($"{SEEDS} level(s) loaded", report.ToString());

            output.WriteLine($"{SEEDS} levels accepted, {discarded} seeds discarded: {100.0 * discarded / (SEEDS + discarded):0.0} % of {SEEDS + discarded} generated");
            foreach (var (kind, count) in reasons.OrderByDescending(r => r.Value)) output.WriteLine($"  {count,4}  {kind}");
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>What the table asks for is what the levels hold: over a hundred seeds at each depth,
    /// every class within a quarter of its plan per 10 units, no obstacle reaching into a wall by
    /// more than a tenth of its size, and the first level at least as full as the authored level 3.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(30)]
    [InlineData(60)]
    public void Every_class_the_table_plans_is_laid_and_nothing_sinks_into_a_wall(int depth)
    {
        var generator = Generator();
        var classes = Enum.GetValues<EndlessClass>();
        var laid = new double[classes.Length];
        double length = 0, objects = 0;
        for (int s = 0; s < 100; s++)
        {
            var census = EndlessCensus.Of(generator.Generate(EndlessCourse.FirstSeed(s + 1, depth), depth).ToJson());
            Assert.True(census.WorstWallShare <= 0.1, $"seed {s + 1}: {census.WorstWallObject} reaches {census.WorstWallShare:0.000} of its size into a wall");
            length += census.Length;
            objects += census.Objects;
            foreach (var c in classes) laid[(int)c] += census[c];
        }
        var d = new EndlessDifficulty(depth);
        foreach (var c in classes)
        {
            double planned = d.PerTenUnitsMilli(c) / 1000.0, got = laid[(int)c] * 10 / length;
            if (planned == 0) Assert.True(got == 0, $"{c}: none planned, {got:0.00} laid");
            else Assert.InRange(got / planned, 0.75, 1.25);
        }
        double authored = EndlessCensus.Of(File.ReadAllText(Path.Combine(TestContent.ContentDir, "levels", "level_03.tmj"))).ObjectsPerTenUnits;
        if (depth == 0) Assert.True(objects * 10 / length >= authored, $"{objects * 10 / length:0.00} objects per 10 units, level 3 holds {authored:0.00}");
    }

    /// <summary>The generator's arithmetic is all integer, and the JSON writer invariant: this level's
    /// text must come out byte for byte the same on every machine and in every culture.</summary>
    [Fact]
    public void A_seed_gives_the_same_level_everywhere()
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        try
        {
            Thread.CurrentThread.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("de-DE");
            string json = Generator().Generate(12345, 7).ToJson();
            Assert.Equal(json, Generator().Generate(12345, 7).ToJson());
            Assert.NotEqual(json, Generator().Generate(12346, 7).ToJson());
            Assert.NotEqual(json, Generator().Generate(12345, 8).ToJson());
            Assert.Equal("213FE56ED67F47BF7C4F07C9466171E6C110B96826C086A7A50EB5A974E1C49E", Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(json))));
        }
        finally { Thread.CurrentThread.CurrentCulture = culture; }
    }

    /// <summary>Harder further down: nothing the curve steers ever eases off with depth, and the
    /// generated maps follow it (length, chains, the background of each theme's run).</summary>
    [Fact]
    public void Difficulty_rises_with_depth_and_the_maps_follow_it()
    {
        var generator = Generator();
        var before = new EndlessDifficulty(0);
        Assert.Equal(34, before.LengthUnits);
        Assert.Equal(0, before.EnemyCount);
        for (int depth = 1; depth <= 120; depth++)
        {
            var d = new EndlessDifficulty(depth);
            Assert.True(d.Tension >= before.Tension && d.Tension < 1000);
            Assert.True(d.LengthUnits >= before.LengthUnits && d.ChainCount >= before.ChainCount
                        && d.ChainSwayPixels >= before.ChainSwayPixels && d.ObsticlesPerTenUnitsMilli >= before.ObsticlesPerTenUnitsMilli
                        && d.MovingShareMilli >= before.MovingShareMilli && d.EnemyCount >= before.EnemyCount
                        && d.BombCount >= before.BombCount && d.EnemyCoolDownMilli <= before.EnemyCoolDownMilli, $"depth {depth}");
            before = d;
        }
        Assert.InRange(before.LengthUnits, 90, 96);

        foreach (int depth in new[] { 0, 4, 13, 32 })
        {
            var map = generator.Generate(3, depth);
            var d = new EndlessDifficulty(depth);
            Assert.Equal(d.LengthUnits, map.HeightTiles);
            Assert.Equal(d.ChainCount, map.LevelObjects.Count(o => o.Class == "SplineData"));
            Assert.Equal(d.EnemyCount, map.Obsticles.Count(o => o.Class == "EnemyView"));
            Assert.Contains(map.Properties, p => p.Name == "m_ramp" && (string)p.Value == EndlessTheme.ForDepth(depth).Ramp);
        }
        // Themes come in runs, in the authored levels' order.
        Assert.Equal(["ramp_00", "ramp_00", "ramp_00", "ramp_01"], Enumerable.Range(0, 4).Select(d => EndlessTheme.ForDepth(d).Ramp));
        Assert.Equal("ramp_00", EndlessTheme.ForDepth(EndlessTheme.RUN_LENGTH * EndlessTheme.All.Count).Ramp);
    }
}
