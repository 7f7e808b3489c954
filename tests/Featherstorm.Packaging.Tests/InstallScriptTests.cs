/*
 * Exercises the shell scripts end to end: Package lays out a folder under the scratch directory,
 * Run starts a script there with HOME pointed at the scratch home, and the test then inspects the
 * files left behind. The desktop tests go further and hand the installed entry to
 * desktop-file-validate or gio. Nothing is installed into the real home folder, because the paths
 * the scripts get through HOME and XDG_DATA_HOME lie under scratch or are unset. The tests that
 * launch the program learn of it through a marker file, which WaitForMarker waits for.
 */
using Featherstorm.Game.Content.Art;
using Featherstorm.Tools.Packaging;

namespace Featherstorm.Packaging.Tests;

/// <summary>
/// The Linux package's install.sh and uninstall.sh, run for real on a package laid out as the release lays it out
/// (with a stand-in program that notes it was started), in a scratch home folder.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class InstallScriptTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so cases do not see one another's files,
    /// and Dispose removes the folder afterwards.
    /// </summary>
    private readonly string scratch = Directory.CreateTempSubdirectory("featherstorm-install-").FullName;

    /// <summary>
    /// Package does not create this folder, so the refusal tests can take its absence as proof that
    /// install.sh wrote nothing.
    /// </summary>
    private string Home => Path.Combine(scratch, "home");
    private string DataHome => Path.Combine(Home, ".local", "share");
    private string Entry => Path.Combine(DataHome, "applications", "featherstorm.desktop");
    private string Marker => Path.Combine(scratch, "started");

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    /// <summary>Lays out install.sh, uninstall.sh, the menu entry, the icons and a stand-in program in a folder of that name.</summary>
    private string Package(string folderName)
    {
        var package = Path.Combine(scratch, folderName);
        Directory.CreateDirectory(package);
        var linux = Repository.PathOf("tools", "packaging", "linux");
        foreach (var file in new[] { "install.sh", "uninstall.sh", "featherstorm.desktop" })
            File.Copy(Path.Combine(linux, file), Path.Combine(package, file));
        IconSet.Write(Path.Combine(package, "icons"));
        var program = Path.Combine(package, "Featherstorm");
        // The program records its own path ($0) in a temporary file and then renames it, so
        // whoever sees the marker sees its whole content and never a half-written path.
        File.WriteAllText(program, $"#!/bin/sh\nprintf '%s' \"$0\" > '{Marker}.tmp' && mv '{Marker}.tmp' '{Marker}'\n");
        // Without the execute bit install.sh would refuse the package as "missing or not
        // executable".
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return package;
    }

    /// <summary>
    /// A null dataHome makes Shell.Run remove XDG_DATA_HOME from the child's environment, so a
    /// value set on the developer's machine cannot redirect the script away from Home/.local/share.
    /// </summary>
    private Shell.Result Run(string script, string package, string? dataHome = null) =>
        Shell.Run("sh", [Path.Combine(package, script)], new Dictionary<string, string?> { ["HOME"] = Home, ["XDG_DATA_HOME"] = dataHome });

    /// <summary>
    /// Apart from the plain first name, these hold characters that shells or desktop entries treat
    /// specially (space, dollar, backslash, backtick, double quote) or letters outside ASCII, so a
    /// slip in install.sh's quoting shows up as a failing case.
    /// </summary>
    public static TheoryData<string> FolderNames => new()
    {
        "Featherstorm-0.1.0-linux-x64",
        "My Games",
        "price $5",
        @"back\slash",
        "back`tick",
        "say \"hi\"",
        "Spiele für Ünïcødé",
    };

    [LinuxToolTheory("desktop-file-validate")]
    [MemberData(nameof(FolderNames))]
    public void Install_writes_a_valid_menu_entry_naming_this_program_and_every_icon(string folderName)
    {
        var package = Package(folderName);

        var result = Run("install.sh", package);

        Assert.True(result.ExitCode == 0, result.ToString());
        var validation = Shell.Run("desktop-file-validate", [Entry]);
        // The validator can print warnings and still exit with 0, so any output counts as a
        // failure too.
        Assert.True(validation.ExitCode == 0 && validation.Output.Length == 0, validation.ToString());
        // A desktop entry writes a backslash in a string value as two, so the folder back\slash
        // must appear as back\\slash. The other names appear in TryExec unchanged.
        Assert.Contains($"TryExec={Path.Combine(package, "Featherstorm").Replace(@"\", @"\\")}", File.ReadAllLines(Entry));
        foreach (var size in AppIcon.Sizes)
            Assert.True(File.Exists(Path.Combine(DataHome, "icons", "hicolor", $"{size}x{size}", "apps", "featherstorm.png")), $"no {size}px icon");
    }

    [LinuxToolTheory("gio")]
    [MemberData(nameof(FolderNames))]
    public void The_desktop_starts_the_program_the_entry_names(string folderName)
    {
        var package = Package(folderName);
        Assert.Equal(0, Run("install.sh", package).ExitCode);

        // GLib reads the entry as GNOME's menu does, and starts its Exec.
        var launch = Shell.Run("gio", ["launch", Entry], new Dictionary<string, string?> { ["HOME"] = Home });

        Assert.True(launch.ExitCode == 0, launch.ToString());
        // The marker holds the path the program was started under, so equality shows that the
        // quoted Exec line decoded to exactly this file.
        Assert.Equal(Path.Combine(package, "Featherstorm"), WaitForMarker());
    }

    [LinuxToolFact("sh")]
    public void Uninstall_takes_away_the_entry_and_the_icons_and_nothing_else()
    {
        var package = Package("Featherstorm");
        var settings = Path.Combine(DataHome, "Featherstorm", "settings.json");
        var otherEntry = Path.Combine(DataHome, "applications", "other.desktop");
        var otherIcon = Path.Combine(DataHome, "icons", "hicolor", "48x48", "apps", "other.png");
        // These are planted before the install, two of them in folders that the installed files
        // share, so an uninstall that removed whole folders would be caught.
        foreach (var file in new[] { settings, otherEntry, otherIcon })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "kept");
        }
        Assert.Equal(0, Run("install.sh", package).ExitCode);

        var result = Run("uninstall.sh", package);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.False(File.Exists(Entry));
        // Searching the whole home folder by name finds a leftover icon of any size without
        // listing the paths.
        Assert.Empty(Directory.EnumerateFiles(Home, "featherstorm.*", SearchOption.AllDirectories));
        foreach (var file in new[] { settings, otherEntry, otherIcon }) Assert.Equal("kept", File.ReadAllText(file));
        Assert.True(File.Exists(Path.Combine(package, "Featherstorm")), "uninstall.sh touched the game's own folder");
    }

    [LinuxToolFact("sh")]
    public void Both_scripts_honour_XDG_DATA_HOME()
    {
        var package = Package("Featherstorm");
        var elsewhere = Path.Combine(scratch, "data");

        Assert.Equal(0, Run("install.sh", package, elsewhere).ExitCode);
        Assert.True(File.Exists(Path.Combine(elsewhere, "applications", "featherstorm.desktop")));
        // The default location must stay untouched when another one is given.
        Assert.False(Directory.Exists(DataHome));

        Assert.Equal(0, Run("uninstall.sh", package, elsewhere).ExitCode);
        Assert.Empty(Directory.EnumerateFiles(elsewhere, "featherstorm.*", SearchOption.AllDirectories));
    }

    [LinuxToolFact("sh")]
    public void A_folder_whose_path_a_menu_cannot_name_is_refused_and_nothing_is_written()
    {
        // In a desktop entry's Exec line % introduces a field code, and this folder name puts one
        // into the program's path.
        var package = Package("100% fun");

        var result = Run("install.sh", package);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("move this folder", result.Error);
        Assert.False(Directory.Exists(Home));
    }

    [LinuxToolFact("sh")]
    public void Install_outside_an_unpacked_package_says_so_and_writes_nothing()
    {
        var package = Package("Featherstorm");
        // The scripts, entry and icons stay, so the absent program is the one thing install.sh can
        // object to.
        File.Delete(Path.Combine(package, "Featherstorm"));

        var result = Run("install.sh", package);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("missing or not executable", result.Error);
        Assert.False(Directory.Exists(Home));
    }

    /// <summary>The stand-in program writes its marker when started (the desktop starts it in the background).</summary>
    private string WaitForMarker()
    {
        var folder = Path.GetDirectoryName(Marker)!;
        using var watcher = new FileSystemWatcher(folder, Path.GetFileName(Marker)) { EnableRaisingEvents = true };
        if (!File.Exists(Marker))
            Assert.False(watcher.WaitForChanged(WatcherChangeTypes.Created | WatcherChangeTypes.Renamed, TimeSpan.FromSeconds(30)).TimedOut && !File.Exists(Marker),
                "the program was not started within 30 s");
        return File.ReadAllText(Marker);
    }
}
