/*
 * Draws the animal avatars as stacks of flat shapes. Each method starts an AvatarShapes with its
 * background, chains calls that append shapes, and ends with Build, which adds the ring and
 * returns the sprite. Later shapes cover earlier ones, so the order of calls is the drawing: parts
 * behind the head come before it, features after it. Paired parts use x and -x with opposite
 * rotations. The colour given to Smile must match what lies under the mouth, because it paints
 * over most of a dark oval to leave a crescent.
 */
using QuizGame.Engine.Rendering;
using QuizGame.Engine.UI;

namespace QuizGame.Client.social;

/// <summary>Fifteen animal faces, each on its own background colour.</summary>
internal static class AnimalAvatars
{
    private static Rgba H(string hex) => Rgba.Hex(hex);
    /// <summary>
    /// Used for noses, whiskers, stripes and patches here. Eyes and Smile take their dark colour
    /// from AvatarShapes, so a change must be made in both places to keep them alike.
    /// </summary>
    private static readonly Rgba Ink = H("#2D2A32");
    private static readonly Rgba White = Rgba.White;

    /// <summary>
    /// The position in this sequence is the avatar number, from 0 for the cat to 14 for the tiger.
    /// Inserting or moving an entry changes the picture players already have and shifts the robots
    /// and fruit that follow. Sprites are built as the sequence is read, and again on each new
    /// enumeration; AvatarPictures reads it once and keeps the list.
    /// </summary>
    public static IEnumerable<Sprite> All()
    {
        yield return Cat();
        yield return Dog();
        yield return Bear();
        yield return Rabbit();
        yield return Panda();
        yield return Fox();
        yield return Pig();
        yield return Frog();
        yield return Mouse();
        yield return Lion();
        yield return Owl();
        yield return Penguin();
        yield return Monkey();
        yield return Koala();
        yield return Tiger();
    }

    /// <summary>
    /// The ears go in before the head, whose top edge at -60 hides their lower part. For the mouth,
    /// Smile(44, 30) puts a dark oval down to y = 53 and a fur oval down to 46.7, leaving a
    /// crescent about 6 units deep.
    /// </summary>
    private static Sprite Cat()
    {
        var fur = H("#FFB347");
        return new AvatarShapes(H("#BDE7FF"))
            .Box(-48, -62, 50, 58, fur, 14, -18).Box(48, -62, 50, 58, fur, 14, 18)
            .Box(-48, -58, 24, 30, H("#FFD9A8"), 8, -18).Box(48, -58, 24, 30, H("#FFD9A8"), 8, 18)
            .Oval(0, 10, 160, 140, fur, 5)
            .Box(0, -44, 10, 26, H("#F0963A"), 5).Box(-18, -40, 8, 20, H("#F0963A"), 4).Box(18, -40, 8, 20, H("#F0963A"), 4)
            .Eyes(4, 62).Oval(0, 30, 18, 12, H("#FF6F91")).Smile(44, 30, fur).Cheeks(34, 104)
            .Box(-66, 34, 36, 4, Ink, 2, 8).Box(66, 34, 36, 4, Ink, 2, -8)
            .Build("橘猫");
    }

    /// <summary>
    /// The ears follow the head here, so they hang over its sides. The light patch sits behind the
    /// right eye at x = 30. The mouth's dark oval ends at y = 61 and the tongue starts at 60, so
    /// the two join.
    /// </summary>
    private static Sprite Dog()
    {
        var fur = H("#D9A46C");
        return new AvatarShapes(H("#FFE8A3"))
            .Oval(0, 8, 150, 146, fur, 5)
            .Oval(-76, 6, 46, 96, H("#8A5A3B"), 0, 14).Oval(76, 6, 46, 96, H("#8A5A3B"), 0, -14)
            .Oval(26, -10, 44, 40, H("#F3DDC2"))
            .Oval(0, 42, 84, 62, H("#F3DDC2")).Eyes(-6, 60).Oval(0, 26, 30, 20, Ink).Smile(52, 30, H("#F3DDC2"))
            .Oval(0, 70, 20, 20, H("#FF6F91"))
            .Build("小狗");
    }

    /// <summary>
    /// The mouth lies on the muzzle, so Smile gets the muzzle colour; passing fur would leave a
    /// brown smear above the crescent.
    /// </summary>
    private static Sprite Bear()
    {
        var fur = H("#A86B3C");
        return new AvatarShapes(H("#C8F2C2"))
            .Oval(-58, -56, 50, 50, fur).Oval(58, -56, 50, 50, fur).Oval(-58, -56, 24, 24, H("#E3B38A")).Oval(58, -56, 24, 24, H("#E3B38A"))
            .Oval(0, 10, 160, 150, fur, 5).Oval(0, 40, 78, 60, H("#E3B38A"))
            .Eyes(-4, 64).Oval(0, 26, 28, 18, Ink).Smile(48, 26, H("#E3B38A")).Cheeks(30, 112)
            .Build("小熊");
    }

    /// <summary>
    /// Two teeth take the place of a smile. Their last argument is an outline of 2, without which
    /// white teeth would vanish against white fur.
    /// </summary>
    private static Sprite Rabbit()
    {
        var fur = H("#FFFFFF");
        return new AvatarShapes(H("#FFC8DD"))
            .Oval(-30, -66, 34, 100, fur, 4, -8).Oval(30, -66, 34, 100, fur, 4, 8)
            .Oval(-30, -62, 14, 70, H("#FF9EBB"), 0, -8).Oval(30, -62, 14, 70, H("#FF9EBB"), 0, 8)
            .Oval(0, 26, 150, 126, fur, 4)
            .Eyes(18, 58).Oval(0, 40, 16, 12, H("#FF6F91")).Box(-6, 60, 10, 14, White, 3, 0, 2).Box(6, 60, 10, 14, White, 3, 0, 2)
            .Cheeks(48, 100)
            .Build("小兔");
    }

    /// <summary>
    /// The eyes are built by hand, since the dark ovals from Eyes would disappear into the dark
    /// patches. White discs go on the patches, then pupils set 2 units lower and 2 nearer the
    /// centre.
    /// </summary>
    private static Sprite Panda()
    {
        var fur = H("#FFFFFF");
        return new AvatarShapes(H("#B8F0E0"))
            .Oval(-58, -54, 48, 48, Ink).Oval(58, -54, 48, 48, Ink)
            .Oval(0, 12, 160, 146, fur, 4)
            .Oval(-30, 4, 42, 52, Ink, 0, 25).Oval(30, 4, 42, 52, Ink, 0, -25)
            .Oval(-28, 2, 16, 16, White).Oval(28, 2, 16, 16, White).Oval(-26, 4, 8, 8, Ink).Oval(26, 4, 8, 8, Ink)
            .Oval(0, 34, 24, 16, Ink).Smile(52, 26, fur).Cheeks(40, 110)
            .Build("熊猫");
    }

    /// <summary>
    /// The two white cheek patches meet around the centre line, where the mouth sits, so Smile is
    /// given White instead of fur.
    /// </summary>
    private static Sprite Fox()
    {
        var fur = H("#FF8A3D");
        return new AvatarShapes(H("#D6CCFF"))
            .Box(-50, -60, 46, 70, fur, 10, -22).Box(50, -60, 46, 70, fur, 10, 22)
            .Box(-50, -56, 20, 38, Ink, 6, -22).Box(50, -56, 20, 38, Ink, 6, 22)
            .Oval(0, 10, 164, 140, fur, 5)
            .Oval(-34, 44, 70, 56, White, 0, -20).Oval(34, 44, 70, 56, White, 0, 20)
            .Eyes(0, 66, 20).Oval(0, 48, 22, 16, Ink).Smile(62, 22, White)
            .Build("狐狸");
    }

    /// <summary>
    /// The snout ends at y = 52. The skin oval of Smile(64, 26) starts at about 53.3, just below
    /// it; a width above roughly 29 would paint skin over the snout.
    /// </summary>
    private static Sprite Pig()
    {
        var skin = H("#FFB5C8");
        return new AvatarShapes(H("#FFF0B3"))
            .Box(-54, -56, 42, 42, H("#FF8FAB"), 12, -30).Box(54, -56, 42, 42, H("#FF8FAB"), 12, 30)
            .Oval(0, 12, 164, 146, skin, 5)
            .Eyes(-8, 66, 20).Oval(0, 30, 64, 44, H("#FF8FAB"), 3).Oval(-12, 30, 12, 16, H("#C8557A")).Oval(12, 30, 12, 16, H("#C8557A"))
            .Smile(64, 26, skin).Cheeks(42, 118)
            .Build("小猪");
    }

    /// <summary>
    /// The eye bumps come after the head so their outlines show. The wide mouth uses the same trick
    /// as Smile with flatter ovals: dark down to y = 64, skin down to 52, leaving a lip 12 units
    /// deep. Eyes 84 apart land at x = -42 and 42, the centres of the bumps.
    /// </summary>
    private static Sprite Frog()
    {
        var skin = H("#6CCB5F");
        return new AvatarShapes(H("#FFE0B8"))
            .Oval(0, 22, 176, 128, skin, 5)
            .Oval(-42, -34, 62, 62, skin, 5).Oval(42, -34, 62, 62, skin, 5)
            .Oval(-42, -34, 42, 42, White).Oval(42, -34, 42, 42, White).Eyes(-32, 84, 22)
            .Oval(0, 42, 96, 44, Ink).Oval(0, 32, 104, 40, skin).Cheeks(38, 128)
            .Build("青蛙");
    }

    /// <summary>
    /// Whiskers come last so they lie over the face; each pair is mirrored in both x and rotation.
    /// </summary>
    private static Sprite Mouse()
    {
        var fur = H("#B9BCC8");
        return new AvatarShapes(H("#FFD6A5"))
            .Oval(-60, -48, 74, 74, fur).Oval(60, -48, 74, 74, fur).Oval(-60, -48, 46, 46, H("#FFB5C8")).Oval(60, -48, 46, 46, H("#FFB5C8"))
            .Oval(0, 22, 138, 130, fur, 5)
            .Eyes(10, 54, 20).Oval(0, 40, 20, 16, H("#FF6F91")).Smile(58, 22, fur)
            .Box(-52, 42, 36, 3, Ink, 1, 8).Box(52, 42, 36, 3, Ink, 1, -8).Box(-52, 52, 36, 3, Ink, 1, -4).Box(52, 52, 36, 3, Ink, 1, 4)
            .Build("小鼠");
    }

    private static Sprite Lion()
    {
        var mane = H("#E0842F");
        var fur = H("#FFC85C");
        var lion = new AvatarShapes(H("#A8E6FF"));
        for (int i = 0; i < 10; i++)
        {
            // Ten tufts stand 36 degrees apart on a circle of radius 72 around (0, 8). Sine for x
            // and minus cosine for y start at the top, (0, -64), and run clockwise, so i = 5 is
            // the bottom, (0, 80).
            float a = i * MathF.PI / 5;
            lion.Oval(MathF.Sin(a) * 72, 8 - MathF.Cos(a) * 72, 62, 62, mane);
        }
        // The disc has radius 93 while the tufts reach 72 + 31 = 103, so it fills the gaps between
        // them and leaves 10 units of scalloped edge.
        return lion.Oval(0, 8, 186, 186, mane).Oval(0, 12, 140, 132, fur, 4)
            .Oval(-50, -42, 30, 30, fur).Oval(50, -42, 30, 30, fur)
            .Eyes(0, 56, 20).Oval(0, 40, 66, 44, H("#FFE6A8")).Oval(0, 28, 26, 18, H("#8A4B2A")).Smile(52, 26, H("#FFE6A8"))
            .Build("狮子");
    }

    /// <summary>
    /// The eyes are 68 apart to centre on the white discs at -34 and 34. The beak is a rounded box
    /// turned 45 degrees and stands in for a mouth.
    /// </summary>
    private static Sprite Owl()
    {
        var feathers = H("#9C6ADE");
        return new AvatarShapes(H("#FFF3B0"))
            .Box(-54, -64, 34, 46, feathers, 10, -24).Box(54, -64, 34, 46, feathers, 10, 24)
            .Oval(0, 14, 164, 160, feathers, 5).Oval(0, 50, 96, 80, H("#D9C2FF"))
            .Oval(-34, -10, 64, 64, White, 3).Oval(34, -10, 64, 64, White, 3).Eyes(-10, 68, 26)
            .Box(0, 22, 22, 26, H("#FFB347"), 8, 45).Cheeks(26, 118)
            .Build("猫头鹰");
    }

    /// <summary>
    /// Three white ovals without outlines merge into one face and belly. The upper two each reach 9
    /// units past the centre line, so no dark gap opens between them, and their tops leave a notch
    /// at the brow.
    /// </summary>
    private static Sprite Penguin()
    {
        var back = H("#33415C");
        return new AvatarShapes(H("#CDEBFF"))
            .Oval(0, 14, 170, 170, back, 5)
            .Oval(-28, 22, 74, 112, White).Oval(28, 22, 74, 112, White).Oval(0, 46, 104, 90, White)
            .Eyes(0, 56, 20).Oval(0, 26, 36, 20, H("#FFB347")).Cheeks(34, 96)
            .Build("企鹅");
    }

    /// <summary>
    /// The face patch is also three merged ovals; an outline on one would draw a seam across it.
    /// Smile takes the face colour, not fur.
    /// </summary>
    private static Sprite Monkey()
    {
        var fur = H("#9A6342");
        var face = H("#F3C9A0");
        return new AvatarShapes(H("#C3F5C8"))
            .Oval(-78, 8, 48, 54, fur).Oval(78, 8, 48, 54, fur).Oval(-78, 8, 26, 30, face).Oval(78, 8, 26, 30, face)
            .Oval(0, 8, 150, 150, fur, 5)
            .Oval(-24, -2, 60, 64, face).Oval(24, -2, 60, 64, face).Oval(0, 40, 104, 70, face)
            .Eyes(-2, 50, 20).Oval(-8, 28, 8, 6, Ink).Oval(8, 28, 8, 6, Ink).Smile(52, 40, face)
            .Build("小猴");
    }

    /// <summary>
    /// The tall nose ends at y = 52 and the fur oval of the smile begins near 55, so the nose stays
    /// whole.
    /// </summary>
    private static Sprite Koala()
    {
        var fur = H("#A3A9B8");
        return new AvatarShapes(H("#FFD1E8"))
            .Oval(-72, -34, 76, 76, fur).Oval(72, -34, 76, 76, fur).Oval(-72, -34, 44, 44, H("#E8EAF0")).Oval(72, -34, 44, 44, H("#E8EAF0"))
            .Oval(0, 18, 150, 138, fur, 5)
            .Eyes(4, 64, 18).Oval(0, 30, 34, 44, Ink).Smile(64, 22, fur).Cheeks(40, 108)
            .Build("考拉");
    }

    private static Sprite Tiger()
    {
        var fur = H("#FF9F1C");
        var tiger = new AvatarShapes(H("#E0D4FF"))
            .Oval(-56, -56, 44, 44, fur).Oval(56, -56, 44, 44, fur).Oval(-56, -56, 20, 20, White).Oval(56, -56, 20, 20, White)
            .Oval(0, 12, 166, 148, fur, 5)
            .Box(0, -50, 12, 30, Ink, 6).Box(-22, -46, 10, 24, Ink, 5, -10).Box(22, -46, 10, 24, Ink, 5, 10)
            .Box(-72, 10, 30, 9, Ink, 4, 10).Box(72, 10, 30, 9, Ink, 4, -10).Box(-72, 28, 26, 8, Ink, 4, -6).Box(72, 28, 26, 8, Ink, 4, 6);
        // Continues the same builder, since every shape call returns the object it was called on.
        // The muzzle goes on after the stripes, and its white is the colour Smile needs.
        return tiger.Oval(0, 44, 80, 56, White).Eyes(-2, 62, 20).Oval(0, 30, 24, 16, H("#FF6F91")).Smile(54, 26, White)
            .Build("老虎");
    }
}
