using Tavrina.Imaging;

namespace Tavrina.Art.Tests;

/// <summary>The program's icon: the home screen's face of Tavrina, the same drawing at every size a menu asks for.</summary>
public sealed class AppIconTests
{
    [Fact]
    public void At_the_menu_pictures_size_the_icon_is_the_home_screens_face_pixel_for_pixel()
    {
        var menuFace = Pictures.PaintedTexture("test:Face", Icons.Size, Icons.Size, Icons.PaintTavrina);
        Assert.True(menuFace.GetPixels().SequenceEqual(AppIcon.Paint(Icons.Size).GetPixels()));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(512)]
    public void Every_size_is_the_same_drawing_on_a_clear_background(int size)
    {
        var icon = AppIcon.Paint(size);
        Rgba At(float x, float y) => icon.GetPixel((int)(x * size / Icons.Size), (int)(y * size / Icons.Size));

        Assert.Equal(0, At(2, 2).A);
        Assert.Equal(0, At(Icons.Size - 3, Icons.Size - 3).A);
        // Between the eyes, and the hair above the forehead (y up, as the painter has it).
        Assert.Equal(Palette.Skin, At(128, 104));
        Assert.Equal(Palette.Hair, At(128, 222));
        Assert.Equal((size, size), PngHeader.ReadSize(AppIcon.Png(size)));
    }
}
