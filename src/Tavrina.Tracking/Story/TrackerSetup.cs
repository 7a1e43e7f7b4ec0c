using Tavrina.Platform;
using Tavrina.Platform.Services;
using Tavrina.Tracking.Cameras;

namespace Tavrina.Tracking.Story;

/// <summary>
/// Where the page trackers find their cameras and the printed pages' files. Whoever makes the engine (the
/// desktop front, a test) puts one among its services, <c>Slots = { setup }</c>; the story tracker and the
/// colouring tracker read it from there. An engine without one reads the package beside the program and
/// the first camera found, with an empty desk for the virtual one.
/// </summary>
public sealed class TrackerSetup
{
    private string packageFolder = ProgramPackageFolder;
    private string? privateFolder;
    private bool prepared;

    /// <summary>The raw-data folder the program ships beside itself.</summary>
    public static string ProgramPackageFolder => Path.Combine(AppContext.BaseDirectory, "assets", "raw");

    /// <summary>Opens the camera the settings name; it is given the package folder, whose pages lie on the virtual camera's desk.</summary>
    public Func<string, ICameraSource> OpenCamera { get; init; } = _ => CameraSourceFactory.Open("auto", Engine.Current?.Log);

    /// <summary>Opens the virtual camera, which the family may choose over a camera that does not work; given the package folder.</summary>
    public Func<string, ICameraSource> OpenVirtualCamera { get; init; } = _ => CameraSourceFactory.Open("virtual", Engine.Current?.Log);

    /// <summary>The app package's folder of raw data files, which storage kind 0 names files in; <see cref="PreparePackage"/> may move it.</summary>
    public string PackageFolder
    {
        get => packageFolder;
        init => packageFolder = value;
    }

    /// <summary>Where packaged files are copied for the tracker to read.</summary>
    public string PrivateFolder
    {
        get => privateFolder ??= Path.Combine(UserFolders.DataFolder, "tracker");
        init => privateFolder = value;
    }

    /// <summary>
    /// Makes the package's files where they are missing, before the first tracker reads them; it is given the
    /// package folder and answers the folder the files are in afterwards. Null when there is nothing to make.
    /// </summary>
    public Func<string, string>? PreparePackage { get; init; }

    /// <summary>The setup the engine was given, or the one of an engine without any.</summary>
    public static TrackerSetup Of(Engine? engine) => engine?.Slots.Find<TrackerSetup>() ?? new TrackerSetup();

    /// <summary>Runs <see cref="PreparePackage"/> once, for whichever tracker needs the package first.</summary>
    public void EnsurePackage()
    {
        if (prepared || PreparePackage is not { } prepare)
        {
            return;
        }
        // Marked before it runs, so a step that failed is not run again at the next tracker's start.
        prepared = true;
        packageFolder = prepare(packageFolder);
    }
}
