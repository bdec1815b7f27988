namespace Kivora.Desktop;

/// <summary>Command-line entry. For now it serves only the <c>prefs</c> tool.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string dataDir = null;
        var words = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir")
            {
                if (i + 1 >= args.Length)
                {
                    Console.Error.WriteLine("--data-dir needs a folder");
                    return 2;
                }
                dataDir = args[++i];
            }
            else if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal))
            {
                dataDir = args[i].Substring("--data-dir=".Length);
            }
            else
            {
                words.Add(args[i]);
            }
        }

        if (words.Count > 0 && words[0] == "prefs")
            return PrefsCommand.Run(words.GetRange(1, words.Count - 1).ToArray(), dataDir, Console.Out, Console.Error);

        Console.Error.WriteLine(PrefsCommand.Usage);
        return 2;
    }
}
