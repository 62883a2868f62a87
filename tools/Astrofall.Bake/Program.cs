// The asset baker: turns the SVG sources into PNGs, synthesises the sound effects and
// draws a contact sheet for review. Run from the repository root:
//   dotnet run --project tools/Astrofall.Bake -- [all|art|sounds|mix|icons|sheet FILE|maps [LEVELS_DIR] [FILE]|endless-sheet [FILE]]
// `maps` draws every level of a folder side by side (default content/levels -> docs/level-maps.png).
// `endless-sheet` draws 30 levels of the endless course the game would play, depths 0 to 60.
// `mix` reports the loudness of every baked sound as played, against its target in the mix.
using Astrofall.Bake;

string root = Repo.FindRoot();
string command = args.Length > 0 ? args[0] : "all";
switch (command)
{
    case "all":
        ArtBaker.BakeAll(root);
        SoundBaker.BakeAll(root);
        IconBaker.BakeAll(root);
        return MixReport.Write(root);
    case "icons":
        IconBaker.BakeAll(root);
        return 0;
    case "art":
        ArtBaker.BakeAll(root);
        return 0;
    case "sounds":
        SoundBaker.BakeAll(root);
        return MixReport.Write(root);
    case "mix":
        return MixReport.Write(root);
    case "sheet":
        ContactSheet.Write(root, args.Length > 1 ? args[1] : Path.Combine(root, "docs", "contact-sheet.png"));
        return 0;
    case "maps":
        MapSheet.Write(root, args.Length > 1 ? args[1] : Path.Combine(root, "content", "levels"),
            args.Length > 2 ? args[2] : Path.Combine(root, "docs", "level-maps.png"));
        return 0;
    case "endless-sheet":
        EndlessSheet.Write(root, args.Length > 1 ? args[1] : Path.Combine(root, "docs", "endless-sheet.png"));
        return 0;
    default:
        Console.Error.WriteLine("usage: bake [all|art|sounds|mix|icons|sheet FILE|maps [LEVELS_DIR] [FILE]|endless-sheet [FILE]]");
        return 2;
}
