using Tavrina.Platform.Text;

namespace Tavrina.Platform;

/// <summary>The fonts the app ships, loaded once from the assets folder beside the program.</summary>
public static class Fonts
{
    private static readonly Lazy<FontFace> RegularFont = new(() => FontFace.Load(PathOf("DejaVuSans.ttf")));
    private static readonly Lazy<FontFace> BoldFont = new(() => FontFace.Load(PathOf("DejaVuSans-Bold.ttf")));

    public static FontFace Regular => RegularFont.Value;

    public static FontFace Bold => BoldFont.Value;

    public static string PathOf(string fileName) => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", fileName);
}
