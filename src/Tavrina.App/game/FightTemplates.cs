using System.Numerics;
using Tavrina.App.Art;
using Tavrina.Platform;
using Tavrina.Platform.Skeletal;

namespace Tavrina.App.Game;

/// <summary>
/// The content the melee units and the shot tracer copy, painted in code: a grumpy sparring figure
/// to spawn, the limp figure a defeated one leaves flying, and the streak of a shot. A scene that
/// uses the fight components registers them once; content a scene registered itself is kept.
/// </summary>
public static class FightTemplates
{
    public const string HitAnimation = "dBareHands_Hit";

    public static readonly Rgba SparringColour = Palette.Grape;

    public static void Register()
    {
        if (!TemplateRegistry.TryGetTemplate(Enemy.EnemyTemplateName, out _))
        {
            TemplateRegistry.SetTemplate(Enemy.EnemyTemplateName, EnemyTemplate());
        }
        if (!TemplateRegistry.TryGetTemplate(Enemy.FlyingBodyTemplateName, out _))
        {
            TemplateRegistry.SetTemplate(Enemy.FlyingBodyTemplateName, FlyingBodyTemplate());
        }
        if (!TemplateRegistry.TryGetMaterial(WeaponTracer.MaterialName, out _))
        {
            TemplateRegistry.SetMaterial(WeaponTracer.MaterialName, TracerMaterial());
        }
    }

    /// <summary>A unit ready to fight: its body, the body animator and the unit itself.</summary>
    internal static SceneObject EnemyTemplate()
    {
        var enemy = new SceneObject(Enemy.EnemyTemplateName);
        AddBody(enemy);
        enemy.AddComponent<EnemyBodyAnimator>();
        enemy.AddComponent<Enemy>();
        return enemy;
    }

    /// <summary>The same figure caught mid-blow; it only flies, so it has no unit of its own.</summary>
    internal static SceneObject FlyingBodyTemplate()
    {
        var body = new SceneObject(Enemy.FlyingBodyTemplateName);
        AddBody(body).Play(HitAnimation, Direction.Right);
        return body;
    }

    /// <summary>Four 16-pixel frames side by side, each streak shorter and fainter than the one before.</summary>
    internal static Material TracerMaterial()
    {
        var texture = new Texture2D(WeaponTracer.FramePixelWidth * WeaponTracer.FrameCount, WeaponTracer.FramePixelHeight, "game:WeaponTracer");
        var painter = new Painter(texture);
        for (var frame = 0; frame < WeaponTracer.FrameCount; frame++)
        {
            var middle = (frame * WeaponTracer.FramePixelWidth) + (WeaponTracer.FramePixelWidth / 2f);
            var fade = (byte)(255 - (frame * 55));
            var tail = 20 + (frame * 50);
            painter.Line(new Vector2(middle, tail), new Vector2(middle, 250), 7 - frame, Palette.Sun.WithAlpha(fade))
                .Line(new Vector2(middle, tail + 10), new Vector2(middle, 246), 3, Rgba.White.WithAlpha(fade));
        }
        texture.Apply();
        return new Material("Unlit", WeaponTracer.MaterialName) { MainTexture = texture };
    }

    private static BodyAnimator AddBody(SceneObject owner)
    {
        var body = owner.CreateChild(BodyAnimator.BodyChildName);
        body.AddComponent<MeshFilter>();
        body.AddComponent<MeshRenderer>().Material = new Material("Standard", "game:SparringFigure") { MainTexture = FigureTexture.Value };
        var animator = owner.AddComponent<BodyAnimator>();
        animator.Data = SkeletalData.Shipped;
        return animator;
    }

    private static readonly Lazy<Texture2D> FigureTexture = new(PaintFigure);

    /// <summary>The parts of the child skeleton where its texture places them: torso, head and arms above, legs below.</summary>
    private static Texture2D PaintFigure()
    {
        var texture = new Texture2D(128, 64, "game:SparringFigure");
        new Painter(texture)
            .RoundedRect(new Vector2(2, 34), new Vector2(30, 62), 6, SparringColour)
            .RoundedRect(new Vector2(10, 34), new Vector2(22, 38), 2, Palette.Ink)
            .Circle(new Vector2(48, 47), 13, Palette.Lilac)
            .Line(new Vector2(41, 55), new Vector2(46, 53), 2, Palette.Ink)
            .Line(new Vector2(55, 55), new Vector2(50, 53), 2, Palette.Ink)
            .Circle(new Vector2(44, 49), 2, Palette.Ink)
            .Circle(new Vector2(52, 49), 2, Palette.Ink)
            .Arc(new Vector2(48, 40), 4, 20, 160, 2, Palette.Ink)
            .RoundedRect(new Vector2(66, 34), new Vector2(78, 62), 5, SparringColour)
            .Circle(new Vector2(72, 37), 5, Palette.Coral)
            .RoundedRect(new Vector2(82, 34), new Vector2(94, 62), 5, SparringColour)
            .Circle(new Vector2(88, 37), 5, Palette.Coral)
            .RoundedRect(new Vector2(3, 2), new Vector2(13, 30), 4, Palette.Ink)
            .RoundedRect(new Vector2(19, 2), new Vector2(29, 30), 4, Palette.Ink);
        texture.Apply();
        return texture;
    }
}
