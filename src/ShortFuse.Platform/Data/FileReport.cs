namespace ShortFuse.Platform.Data;

/// <summary>The problems of one load, with the file now being read.</summary>
internal sealed class FileReport
{
    public FileReport(string file, ProblemList problems)
    {
        File = file;
        Problems = problems;
    }

    public string File { get; }

    public ProblemList Problems { get; }

    public void Add(string place, string problem) => Problems.Add(File, place, problem);

    public FileReport For(string file) => new(file, Problems);
}
