/*
 * Draws the fruit avatars with the same layered AvatarShapes calls as the other sets. Simple round
 * fruits are written inline in All: Round lays down the body, a few shapes add stem or leaves, and
 * Face adds the features. Other shapes have their own methods, which use Face where its spacing
 * fits and place eyes, smile and cheeks themselves where it does not. The skin colour appears in
 * both the body and the face calls, and the two must match or the smile shows a patch.
 */
using QuizGame.Engine.Rendering;
using QuizGame.Engine.UI;

namespace QuizGame.Client.social;

/// <summary>Fifteen fruit characters with cheerful faces, each on its own background colour.</summary>
internal static class FruitAvatars
{
    private static Rgba H(string hex) => Rgba.Hex(hex);
    private static readonly Rgba Leaf = H("#4CAF50");
    private static readonly Rgba Stem = H("#7A4A2A");

    /// <summary>
    /// These follow the animals and robots, so the apple is avatar 30 and the avocado 44. Keep the
    /// order, as it decides which picture a player's number shows.
    /// </summary>
    public static IEnumerable<Sprite> All()
    {
        yield return Round("苹果", "#D0F4FF", "#FF4D4D").Box(0, -78, 8, 26, Stem, 4, 10).Oval(20, -80, 36, 18, Leaf, 0, -25).Face(6, "#FF4D4D").Build("苹果");
        yield return Round("橙子", "#E6FFD9", "#FFA12B").Oval(0, -72, 14, 10, Leaf).Oval(14, -76, 26, 14, Leaf, 0, -20)
            .Oval(-44, -30, 6, 6, H("#F08A12")).Oval(48, 40, 6, 6, H("#F08A12")).Oval(-50, 46, 6, 6, H("#F08A12")).Face(6, "#FFA12B").Build("橙子");
        yield return Strawberry();
        yield return Banana();
        yield return Watermelon();
        yield return Grapes();
        yield return Cherries();
        yield return Pear();
        yield return Round("桃子", "#E0F7FA", "#FFA8B8").Box(0, -60, 4, 40, H("#F38BA0"), 2).Oval(22, -78, 36, 18, Leaf, 0, -25).Face(8, "#FFA8B8").Build("桃子");
        yield return Lemon();
        yield return Pineapple();
        yield return Kiwi();
        // Two equal squares, one turned 45 degrees, overlap into an eight-pointed crown.
        yield return Round("蓝莓", "#FFF2CC", "#5C7CFA").Box(0, -62, 22, 22, H("#3B5BDB"), 4, 45).Box(0, -62, 22, 22, H("#3B5BDB"), 4).Face(6, "#5C7CFA").Build("蓝莓");
        yield return Round("番茄", "#E8F5E9", "#F03E3E")
            .Box(-16, -66, 30, 10, Leaf, 5, -30).Box(16, -66, 30, 10, Leaf, 5, 30).Box(0, -70, 10, 24, Leaf, 5).Face(6, "#F03E3E").Build("番茄");
        // Index 44 is reached by avatar numbers from 88 up, because PictureIndex halves numbers
        // above 43 and caps the result; 44 itself gives 22.
        yield return Avocado();
    }

    /// <summary>
    /// The body spans y = -64 to 80, which is what the stem and leaf positions in All are set
    /// against.
    /// </summary>
    private static AvatarShapes Round(string name, string background, string skin) =>
        new AvatarShapes(H(background)).Oval(0, 8, 150, 144, H(skin), 5);

    /// <summary>
    /// Places everything from the eye height: Face(6, skin) puts eyes at 6, cheeks at 26 and the
    /// mouth at 36.
    /// </summary>
    private static AvatarShapes Face(this AvatarShapes fruit, float y, string skin) =>
        fruit.Eyes(y, 56, 20).Smile(y + 30, 30, H(skin)).Cheeks(y + 20, 100);

    /// <summary>
    /// A rounded square turned 45 degrees makes the pointed tip, reaching about y = 101 where the
    /// oval ends at 89. It has no outline, so it blends into the oval.
    /// </summary>
    private static Sprite Strawberry()
    {
        var red = H("#FF4F6D");
        var s = new AvatarShapes(H("#FFF6B8")).Oval(0, 14, 150, 150, red, 5).Box(0, 50, 90, 90, red, 30, 45);
        foreach (var (x, y) in new (float, float)[] { (-44, -6), (40, -10), (-20, 60), (22, 70), (50, 30), (-52, 34), (0, 92) })
            s.Oval(x, y, 8, 11, H("#FFE066"));
        return s.Box(-22, -60, 40, 14, Leaf, 7, -25).Box(22, -60, 40, 14, Leaf, 7, 25).Box(0, -64, 14, 30, Leaf, 7)
            .Face(8, "#FF4F6D").Build("草莓");
    }

    /// <summary>
    /// Only the body and stem are tilted. The face stays level and is narrower than Face would make
    /// it, to fit the slanted shape.
    /// </summary>
    private static Sprite Banana()
    {
        var yellow = H("#FFE14D");
        return new AvatarShapes(H("#D9E8FF")).Oval(0, 10, 190, 96, yellow, 5, -30).Box(74, -46, 14, 26, Stem, 4, -30)
            .Eyes(0, 50, 18).Smile(26, 26, yellow).Cheeks(18, 92).Build("香蕉");
    }

    /// <summary>
    /// Three ovals on one centre give a rind 9 units wide and a pale ring 8 wide. The seeds go in
    /// before the face, so features cover any they touch.
    /// </summary>
    private static Sprite Watermelon()
    {
        var red = H("#FF6B81");
        var s = new AvatarShapes(H("#FFF0F5")).Oval(0, 8, 170, 164, H("#2F9E44")).Oval(0, 8, 152, 146, H("#D3F9D8")).Oval(0, 8, 136, 130, red);
        foreach (var (x, y) in new (float, float)[] { (-40, -30), (40, -30), (-52, 30), (52, 30), (0, -48), (-20, 64), (20, 64) })
            s.Oval(x, y, 9, 14, H("#2D2A32"));
        return s.Face(8, "#FF6B81").Build("西瓜");
    }

    private static Sprite Grapes()
    {
        var purple = H("#9B59D0");
        var s = new AvatarShapes(H("#E3FCEC"));
        foreach (var (x, y) in new (float, float)[] { (-50, -28), (0, -38), (50, -28), (-30, 22), (30, 22), (0, 70), (-62, 30), (62, 30) })
            s.Oval(x, y, 62, 62, purple, 4);
        // This plain oval covers the inner outlines of the grapes, giving the face a smooth ground
        // while the outer grapes keep their bumpy edge.
        return s.Oval(0, 6, 110, 104, purple).Box(0, -76, 8, 26, Stem, 4).Oval(26, -78, 40, 20, Leaf, 0, -20)
            .Eyes(0, 50, 18).Smile(28, 26, purple).Cheeks(20, 86).Build("葡萄");
    }

    /// <summary>
    /// The fruits hide the lower ends of the stalks. Eyes is called twice, at spreads 28 and 116,
    /// giving x = -14, 14 and -58, 58: one pair on each cherry. Smile draws at x = 0, so they share
    /// one mouth where they touch.
    /// </summary>
    private static Sprite Cherries()
    {
        var red = H("#E03131");
        return new AvatarShapes(H("#FFF3D6"))
            .Box(-22, -40, 6, 90, H("#5C940D"), 3, -22).Box(22, -40, 6, 90, H("#5C940D"), 3, 22).Oval(14, -86, 40, 18, Leaf, 0, -15)
            .Oval(-44, 40, 98, 98, red, 4).Oval(44, 40, 98, 98, red, 4)
            .Eyes(30, 28, 14).Eyes(30, 116, 14).Smile(58, 18, red).Build("樱桃");
    }

    /// <summary>
    /// The neck and the wider base overlap between y = -29 and 28; the face is set low, at 22, to
    /// sit on the base.
    /// </summary>
    private static Sprite Pear()
    {
        var green = H("#B5E61D");
        return new AvatarShapes(H("#FFE0EC")).Oval(0, -22, 94, 100, green, 5).Oval(0, 34, 150, 126, green, 5)
            .Box(0, -80, 8, 24, Stem, 4, 8).Oval(20, -84, 32, 16, Leaf, 0, -25).Face(22, "#B5E61D").Build("梨子");
    }

    /// <summary>
    /// The end knobs go in first and show 8 units past the body, which hides the rest.
    /// </summary>
    private static Sprite Lemon()
    {
        var yellow = H("#FFF176");
        return new AvatarShapes(H("#D0EBFF")).Oval(-76, 6, 34, 30, yellow).Oval(76, 6, 34, 30, yellow).Oval(0, 6, 170, 128, yellow, 5)
            .Oval(10, -60, 34, 16, Leaf, 0, -20).Face(2, "#FFF176").Build("柠檬");
    }

    private static Sprite Pineapple()
    {
        var gold = H("#FFC233");
        var s = new AvatarShapes(H("#E7F5FF"));
        // Each value is both the tilt in degrees and, times 0.9, the x position, so -30 gives a
        // leaf at -27 leaning outward. The body added next covers the leaf bases.
        foreach (float r in (ReadOnlySpan<float>)[-30, 0, 30])
            s.Box(r * 0.9f, -74, 22, 66, Leaf, 11, r);
        s.Oval(0, 26, 130, 150, gold, 5);
        foreach (var (x, y) in new (float, float)[] { (-34, -20), (0, -30), (34, -20), (-44, 80), (44, 80), (0, 92) })
            s.Box(x, y, 12, 12, H("#E09A00"), 3, 45);
        return s.Face(24, "#FFC233").Build("菠萝");
    }

    private static Sprite Kiwi()
    {
        var flesh = H("#8BD346");
        var s = new AvatarShapes(H("#FFE8CC")).Oval(0, 8, 160, 154, H("#8D6E4C"), 0).Oval(0, 8, 142, 136, flesh).Oval(0, 8, 50, 46, H("#E9F7C8"));
        for (int i = 0; i < 10; i++)
        {
            // Ten seeds circle the pale core at radius 38. The angle is in radians for the
            // position, while i * 36 is the same angle in degrees, turning each seed's long side
            // outward. For i = 1 the seed is near (22, -23), turned 36.
            float a = i * MathF.PI / 5;
            s.Oval(MathF.Sin(a) * 38, 8 - MathF.Cos(a) * 38, 6, 10, H("#2D2A32"), 0, i * 36);
        }
        return s.Eyes(-30, 80, 18).Smile(60, 26, flesh).Cheeks(40, 112).Build("猕猴桃");
    }

    /// <summary>
    /// Two skin ovals, then two smaller flesh ovals, leave a rim of 9 to 10 units. The stone starts
    /// at y = 16 and the mouth ends near 13, so the face must stay high to clear it.
    /// </summary>
    private static Sprite Avocado()
    {
        var skin = H("#5B8C2A");
        return new AvatarShapes(H("#FFE3E3")).Oval(0, -20, 110, 110, skin).Oval(0, 30, 150, 130, skin)
            .Oval(0, -16, 92, 92, H("#D8F3A6")).Oval(0, 32, 130, 110, H("#D8F3A6")).Oval(0, 44, 56, 56, H("#A0522D"), 3)
            .Eyes(-20, 56, 18).Smile(6, 24, H("#D8F3A6")).Cheeks(-2, 92).Build("牛油果");
    }
}
