namespace Lumora.LevelTool;

/// <summary>
/// Held while a run writes its level files, the ledger and the report, so two runs of the tool over different
/// levels (each reads the report, adds its rows and writes it back) never lose each other's rows.
/// </summary>
public static class WriteLock
{
    public static FileStream Take(string root)
    {
        var path = Path.Combine(Path.GetTempPath(), "lumora-level-tool-" + Ledger.Print(root)[..12] + ".lock");
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException)
            {
                Thread.Sleep(500);
            }
        }
    }
}
