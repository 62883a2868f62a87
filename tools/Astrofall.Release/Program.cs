// Makes the release archives players download: a self-contained build of the game for each
// platform with its native window library and the content it plays from. Run from the repository:
//   dotnet run --project tools/Astrofall.Release -- [--rid RID]... [--out DIR] [--no-r2r]
// A C# tool rather than a shell script so it runs the same on every developer's system and
// writes archives (tar modes, zip exec bits) without depending on the host's tar or zip.
using Astrofall.Release;

var rids = new List<string>();
string? outDir = null;
bool readyToRun = true;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--rid" when i + 1 < args.Length:
            rids.Add(args[++i]);
            break;
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--no-r2r":
            readyToRun = false;
            break;
        default:
            Console.Error.WriteLine($"release: unknown argument '{args[i]}'");
            Console.Error.WriteLine("usage: release [--rid RID]... [--out DIR] [--no-r2r]   (RIDs: " + string.Join(", ", Platform.All.Select(p => p.Rid)) + ")");
            return 2;
    }
}

string root = RepoPaths.FindRoot();
var platforms = new List<Platform>();
foreach (string rid in rids.Count > 0 ? rids : Platform.All.Select(p => p.Rid))
{
    var platform = Platform.All.FirstOrDefault(p => p.Rid == rid);
    if (platform == null)
    {
        Console.Error.WriteLine($"release: no platform '{rid}' (known: {string.Join(", ", Platform.All.Select(p => p.Rid))})");
        return 2;
    }
    platforms.Add(platform);
}

try
{
    var maker = new ReleaseMaker(root, Path.GetFullPath(outDir ?? Path.Combine(root, "artifacts", "release")), readyToRun);
    foreach (var platform in platforms)
    {
        string archive = maker.Make(platform);
        Console.WriteLine($"{Path.GetFileName(archive)}  {new FileInfo(archive).Length / (1024.0 * 1024.0):0.0} MiB");
    }
    return 0;
}
catch (ReleaseException e)
{
    Console.Error.WriteLine("release: " + e.Message);
    return 1;
}
