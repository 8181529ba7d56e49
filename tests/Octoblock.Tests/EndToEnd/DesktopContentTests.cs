/*
 * Runs a damaged copy of the built desktop program and checks how it refuses to start. Each row of
 * Damage drives one run: the program's output folder is copied to a fresh temporary folder, one
 * file under its content folder is overwritten or deleted, and DesktopProcess.Run starts the
 * copied dll without a display. The run must end with exit code 4 and one stderr line containing
 * the row's message. The copy is deleted whether or not the checks pass.
 */
namespace Octoblock.Tests.EndToEnd;

/// <summary>The desktop program on a copy of itself whose content folder was damaged: one line, exit code 4.</summary>
public sealed class DesktopContentTests
{
    /// <summary>
    /// Path below the content folder, new text, expected message. Null text means delete, and an
    /// empty path means the whole content folder. The deleted main_loop.wav is reported under
    /// music.json, the file that refers to it.
    /// </summary>
    public static TheoryData<string, string?, string> Damage => new()
    {
        { "generator/classic-target2.json", """{ "baseShapeSetSteps": [] }""", "content/generator/classic-target2.json: " },
        { "words/praise-words.json", """{ "words": [ { "word": "Good, Nice", "color": "#8CF5A6" } ] }""", "content/words/praise-words.json: words[0].word: 'Good, Nice' is not a praise word" },
        { "sounds/soundpack.json", """{ "groups": [ { "name": "A", "effects": [ { "clip": "../music/main_loop.wav" } ] } ] }""", "content/sounds/soundpack.json: groups[0].effects[0].clip: " },
        { "tutorial/1-place.json", """{ "text": "Drag", "shape": "Line2_H", "color": "Red", "board": [] }""", "content/tutorial/1-place.json: " },
        { "fonts/Comfortaa-Bold.ttf", "not a font at all", "content/fonts/Comfortaa-Bold.ttf: is not a usable TrueType font: " },
        { "music/main_loop.wav", null, "content/music/music.json: musics[0].clip: 'main_loop.wav' file not found" },
        { "", null, "file not found: the content folder " },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_content_is_one_line_naming_the_file_and_exit_code_4(string file, string? replacement, string message)
    {
        var copy = Directory.CreateTempSubdirectory("octoblock-desktop-").FullName;
        try
        {
            CopyTree(Path.GetDirectoryName(DesktopProcess.DllPath)!, copy);
            var target = Path.Combine(copy, "content", file);
            if (replacement is not null)
                File.WriteAllText(target, replacement);
            else if (file.Length == 0)
                Directory.Delete(target, recursive: true);
            else
                File.Delete(target);

            // No display: content is checked before any window is attempted.
            var result = DesktopProcess.Run(["--data-dir", Path.Combine(copy, "data"), "--frames", "1"], display: null, TimeSpan.FromSeconds(60), Path.Combine(copy, "Octoblock.dll"));

            Assert.True(result.ExitCode == 4, result.ToString());
            // Dropping empty entries keeps the trailing newline from counting as a second line.
            var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(message, line, StringComparison.Ordinal);
            // This is how the frames of a .NET stack trace begin, so an unhandled exception's dump
            // fails here.
            Assert.DoesNotContain("   at ", result.Stdout + result.Stderr, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    static void CopyTree(string from, string to)
    {
        // Directories come first because File.Copy does not create missing ones.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
