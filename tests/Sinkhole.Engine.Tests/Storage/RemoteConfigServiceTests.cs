/*
 * Checks a remote config service that reads a JSON file and answers typed lookups, falling back to
 * the caller's default whenever a value can't be used. The service is added to the loop, BeginLoad
 * starts the read, and frames are run until IsReady turns true. Bad files and wrongly typed values
 * must never throw; they give defaults and one warning, while a missing file gives defaults in
 * silence. Tests that count log lines open the LogCapture before loading.
 */
namespace Sinkhole.Engine.Tests.Storage;

public class RemoteConfigServiceTests
{
    /// <summary>
    /// Brings a service to the ready state. Ready is reached for a missing or broken file too, so
    /// callers can use this for failures and then look at the defaults and the log.
    /// </summary>
    static RemoteConfigService LoadedFrom(HeadlessHost host, string path)
    {
        var remote = new RemoteConfigService(path) { WaitForReadInFrame = true };
        host.Loop.AddSystem(remote);
        remote.BeginLoad();
        Assert.True(host.RunUntil(() => remote.IsReady, 2));
        return remote;
    }

    [Fact]
    public void TypedValuesComeFromTheFileAndBecomeReadyOnTheMainThread()
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost();
        File.WriteAllText(dir.File("rc.json"), """
            { "I_A": 7, "F_B": 0.25, "F_WHOLE": 2, "B_C": false, "S_D": "text", "I_BIG": 3000000000 }
            """);
        // Starts at -1, which is no real thread id, so a Ready event that never fires fails the
        // comparison below.
        int readyThread = -1;
        var remote = new RemoteConfigService(dir.File("rc.json")) { WaitForReadInFrame = true };
        // Subscribed before BeginLoad so that the event can't be missed. RunUntil steps the loop
        // on the test's own thread, which is therefore the thread the handler must see.
        remote.Ready += () => readyThread = Environment.CurrentManagedThreadId;
        host.Loop.AddSystem(remote);
        Assert.Equal(5, remote.GetInt("I_A", 5)); // not ready yet: defaults
        remote.BeginLoad();
        Assert.True(host.RunUntil(() => remote.IsReady, 2));
        Assert.Equal(Environment.CurrentManagedThreadId, readyThread);

        Assert.Equal(7, remote.GetInt("I_A", 1));
        Assert.Equal(0.25, remote.GetDouble("F_B", 1));
        // A whole number in the file is accepted where a double is asked for.
        Assert.Equal(2.0, remote.GetDouble("F_WHOLE", 1));
        Assert.False(remote.GetBool("B_C", true));
        Assert.Equal("text", remote.GetString("S_D", "x"));
        // 3000000000 is above int.MaxValue, 2147483647, so the default is returned instead of a
        // wrapped or clamped number.
        Assert.Equal(9, remote.GetInt("I_BIG", 9)); // out of range for an int
        Assert.Equal(4, remote.GetInt("missing", 4));
    }

    [Fact]
    public void MissingFileMeansDefaultsWithoutWarnings()
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var remote = LoadedFrom(host, dir.File("none.json"));
        Assert.Equal(3, remote.GetInt("I_X", 3));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Covers an object cut off in the middle, valid JSON whose root is an array, and text that is
    /// no JSON. The array case shows that parsing alone is not enough: the root must be an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"I_A\": 7, ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("not json at all")]
    public void MalformedFileMeansDefaultsAndOneLineNamingTheFile(string content)
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        string path = dir.File("remote-config.json");
        File.WriteAllText(path, content);
        var remote = LoadedFrom(host, path);
        Assert.Equal(5, remote.GetInt("I_A", 5));
        var warnings = log.Lines.Where(l => l.Level >= LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains(path, warnings[0].Text);
    }

    [Fact]
    public void AFileWithAByteOrderMarkIsRead()
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        string path = dir.File("rc.json");
        // The mark is not part of the JSON grammar, so the service has to skip it before parsing;
        // otherwise this valid file would count as malformed.
        File.WriteAllBytes(path, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes("{ \"I_A\": 7 }")).ToArray());
        Assert.Equal(7, LoadedFrom(host, path).GetInt("I_A", 1));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("huge", "is larger than 1024 KB")]
    public void AFolderOrAnOversizedFileKeepsTheDefaultsWithOneLineSayingWhich(string kind, string expected)
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        string path = dir.File("rc.json");
        if (kind == "folder") Directory.CreateDirectory(path);
        else File.WriteAllText(path, "{ \"I_A\": 7, \"S_PAD\": \"" + new string('x', 2 * 1024 * 1024) + "\" }");
        Assert.Equal(1, LoadedFrom(host, path).GetInt("I_A", 1));
        var warnings = log.Lines.Where(l => l.Level >= LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains(path, warnings[0].Text);
        Assert.Contains(expected, warnings[0].Text);
    }

    [Fact]
    public void AValueOfTheWrongTypeGivesTheDefaultAndOneLineNamingFileAndKey()
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        string path = dir.File("rc.json");
        File.WriteAllText(path, """{ "I_RV_COOLDOWN": "eighty", "B_FLAG": 1, "I_FRACTION": 2.5 }""");
        var remote = LoadedFrom(host, path);
        // Read three times because the warning is given once per key, not once per lookup.
        for (int i = 0; i < 3; i++) Assert.Equal(80, remote.GetInt("I_RV_COOLDOWN", 80));
        // The default is also true, so this line alone would not show whether 1 was taken as true;
        // the log line for 'B_FLAG' below proves it was refused.
        Assert.True(remote.GetBool("B_FLAG", true));
        // 2.5 is neither rounded nor cut to 2; a fraction read as an int gives the default.
        Assert.Equal(1, remote.GetInt("I_FRACTION", 1));
        var lines = log.Matching("I_RV_COOLDOWN");
        Assert.Single(lines);
        Assert.Contains(path, lines[0]);
        Assert.Single(log.Matching("'B_FLAG'"));
        Assert.Single(log.Matching("'I_FRACTION'"));
    }
}
