/*
 * Checks the shortcuts of the file browser: which folders they offer, which mounted drives count
 * and which link is lit. The tests of Find build a home folder in a temporary folder and compare
 * the ordered pairs of name and path. Drives is fed a mount table as text, so its result does not
 * depend on the machine. The last test opens a browser scene and follows the lit link through
 * navigation.
 */
using Quorvel.Testing;
using Quorvel.Viewer.Desktop;
using Quorvel.Viewer.Desktop.Browser;
using Quorvel.Viewer.Platform;
using Quorvel.Viewer.Tests.Support;

namespace Quorvel.Viewer.Tests.Desktop.Browser;

public sealed class DesktopPlacesTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private string Folder(string relative)
    {
        var path = temp.File(relative);
        Directory.CreateDirectory(path);
        return path;
    }

    [Fact]
    public void HomeTheNamedFoldersThatExistAndTheStorageRootEachOnce()
    {
        var home = Folder("home");
        Folder("home/Desktop");
        Folder("home/Pictures");
        var documents = Folder("home/Papers");
        var storage = Folder("sdcard");
        // Documents follows this file to Papers. The download entry points at home itself, which
        // is already listed, and the videos folder does not exist, so both drop out. Desktop and
        // Pictures have no entry and are found under their usual names.
        temp.Write("config/user-dirs.dirs", "# written by xdg-user-dirs-update\nXDG_DOCUMENTS_DIR=\"$HOME/Papers\"\nXDG_DOWNLOAD_DIR=\"$HOME/\"\nXDG_VIDEOS_DIR=\"/nowhere/Videos\"\n");

        var places = DesktopPlaces.Find(home, new XdgUserDirs(home, temp.File("config")), new StorageRoot(storage), "");

        Assert.Equal(
            [("Home", home), ("Desktop", home + "/Desktop"), ("Documents", documents), ("Pictures", home + "/Pictures"), ("Storage", storage)],
            places);
    }

    [Fact]
    public void AStorageRootThatIsHomeIsListedOnce()
    {
        var home = Folder("home");
        // The trailing slash makes the two paths differ as text although they name one folder.
        var places = DesktopPlaces.Find(home, new XdgUserDirs(home, temp.File("config")), new StorageRoot(home + "/"), "");
        Assert.Equal([("Home", home)], places);
    }

    [Fact]
    public void MountedDrivesAreThoseUnderTheDesktopsMountFolders()
    {
        // Mount tables write a space as the octal escape \040, which must come back as a space in
        // both the name and the path.
        const string mounts = """
            /dev/vda / ext4 rw,relatime 0 0
            proc /proc proc rw 0 0
            /dev/sdb1 /media/ann/USB\040STICK vfat rw 0 0
            /dev/sdc1 /run/media/ann/Photos ext4 rw 0 0
            /dev/sdd1 /mnt/backup ext4 rw 0 0
            tmpfs /run/user/1000 tmpfs rw 0 0
            """;
        Assert.Equal(
            [("USB STICK", "/media/ann/USB STICK"), ("Photos", "/run/media/ann/Photos"), ("backup", "/mnt/backup")],
            DesktopPlaces.Drives(mounts));
    }

    [Fact]
    public void TheLinkOfTheFolderShownIsLitAndOnlyIt()
    {
        using var scene = new BrowserScene();
        var a = Folder("a");
        var b = Folder("b");
        scene.Browser.places = [("A", a), ("B", b)];
        scene.Open();
        scene.Browser.NavigateTo(a);
        scene.WaitForListing();
        var links = scene.Browser.quickLinks;
        Assert.Same(links.Shown[0], links.Lit);
        Assert.NotEqual(links.Shown[0].TargetGraphic!.Color, links.Shown[1].TargetGraphic!.Color);

        scene.Input.PointAndClick(scene.Centre(links.Shown[1]));
        scene.WaitForListing();
        Assert.Equal(b, scene.Browser.CurrentFolder);
        Assert.Same(links.Shown[1], links.Lit);

        // This is the parent of both linked folders: a link lights for its own folder, not for one
        // above it.
        scene.Browser.NavigateTo(temp.Path);
        scene.WaitForListing();
        Assert.Null(links.Lit);
        Assert.Equal(links.Shown[0].TargetGraphic!.Color, links.Shown[1].TargetGraphic!.Color);
    }
}
