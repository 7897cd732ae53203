/*
 * Turns command-line arguments into one bundle build and an exit code. Run reads the flags,
 * resolves the folder against the assets root, plans the whole asset tree and hands that plan to
 * BundleWriter, which packages and writes. It returns 2 for unusable arguments, 1 when the folder
 * or content is refused, and 0 once the bundle is written.
 */
namespace Pimo.ContentTool;

/// <summary>
/// The bundle mode of the tool:
///   Pimo.ContentTool bundle --assets &lt;assets folder&gt; --folder &lt;folder inside it&gt; --name &lt;bundle name&gt; --out &lt;folder&gt;
/// writes the folder's assets and scenes as the bundle "name" (and "name.manifest.json") into the output folder.
/// </summary>
public static class BundleCommand
{
    private const string Usage = "usage: bundle --assets <folder> --folder <folder inside it> --name <bundle name> --out <folder>";

    public static int Run(string[] args)
    {
        string? assets = null, folder = null, name = null, output = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Null when the flag is the last argument, so a trailing "--out" matches no case below
            // and is reported as unknown. A repeated flag overwrites its earlier value.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--assets" when value != null: assets = value; i++; break;
                case "--folder" when value != null: folder = value; i++; break;
                case "--name" when value != null: name = value; i++; break;
                case "--out" when value != null: output = value; i++; break;
                default:
                    Console.Error.WriteLine($"Pimo.ContentTool: error CONTENT000: unknown argument \"{args[i]}\". {Usage}");
                    return 2;
            }
        }
        if (assets == null || folder == null || name == null || output == null)
        {
            Console.Error.WriteLine($"Pimo.ContentTool: error CONTENT000: {Usage}");
            return 2;
        }
        string root = Path.GetFullPath(assets);
        string folderPath = Path.GetFullPath(Path.IsPathRooted(folder) ? folder : Path.Combine(root, folder));
        // With root "/p/Assets", "Lib/Bundled" stays as it is, while "../Other" keeps its leading
        // dots and is refused. A folder on another Windows drive comes back still rooted, hence
        // the second test.
        string relative = Path.GetRelativePath(root, folderPath).Replace('\\', '/');
        if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) || !Directory.Exists(folderPath))
        {
            Console.Error.WriteLine($"Pimo.ContentTool: error CONTENT021: {folder} is not a folder inside {root}");
            return 1;
        }
        ContentPlan plan = ContentBuilder.Plan(root);
        var problems = new List<ContentProblem>();
        // Any problem in the plan stops the write, even one outside the chosen folder; null then
        // means the reasons are in the list.
        BundleWriteResult? result = BundleWriter.Write(plan, $"{ContentBuilder.AssetRoot}/{relative}", name, output, problems);
        if (result == null)
        {
            foreach (ContentProblem problem in problems)
            {
                Console.WriteLine(problem);
            }
            return 1;
        }
        Console.WriteLine($"Pimo.ContentTool: bundle {name}: {result.Manifest.assets.Count} assets, {result.Manifest.scenes.Count} scenes, "
            + $"{result.Manifest.size} bytes, hash {result.Manifest.hash}, CRC {result.Manifest.crc}, into {result.BundlePath}");
        return 0;
    }
}
