using Pimo.ContentTool;

// Builds the packaged content of the app from the authored asset tree:
//   Pimo.ContentTool --assets <assets folder> --out <build output folder>
// and writes a folder of it as an asset bundle (see BundleCommand):
//   Pimo.ContentTool bundle --assets <assets folder> --folder <folder> --name <bundle name> --out <folder>
// Problems are printed in the compiler's "file: error CODE: message" form so that a build that runs the tool
// fails with them; on a problem nothing in the output is changed.

if (args.Length > 0 && args[0] == "bundle")
{
    return BundleCommand.Run(args[1..]);
}

string? assets = null;
string? output = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--assets" when i + 1 < args.Length:
            assets = args[++i];
            break;
        case "--out" when i + 1 < args.Length:
            output = args[++i];
            break;
        default:
            Console.Error.WriteLine($"Pimo.ContentTool: error CONTENT000: unknown argument \"{args[i]}\". Usage: --assets <folder> --out <folder>");
            return 2;
    }
}
if (assets == null || output == null)
{
    Console.Error.WriteLine("Pimo.ContentTool: error CONTENT000: usage: --assets <folder> --out <folder>");
    return 2;
}

string artCache = Path.Combine(output, ArtCompiler.CacheFolder);
string soundCache = Path.Combine(output, Pimo.ContentTool.Sound.SoundCompiler.CacheFolder);
ContentPlan plan = ContentBuilder.Plan(assets, artCache, soundCache);
if (plan.Problems.Count > 0)
{
    foreach (ContentProblem problem in plan.Problems)
    {
        Console.WriteLine(problem);
    }
    return 1;
}
ContentWriteResult written = ContentBuilder.Write(plan, output);
ContentBuilder.PruneArtCache(plan, artCache);
ContentBuilder.PruneSoundCache(plan, soundCache);
Console.WriteLine($"Pimo.ContentTool: {plan.Resources.Count} resources, {plan.Scenes.Count} scenes, {plan.Submodules.Count} submodules, {plan.Bundles.Count} bundles, "
    + $"{plan.ArtCompiled} SVG files compiled ({plan.ArtCached} unchanged), {plan.SoundsCompiled} sounds built ({plan.SoundsCached} unchanged); "
    + $"{written.Written} files written, {written.Removed} removed, into {Path.GetFullPath(output)}");
return 0;
