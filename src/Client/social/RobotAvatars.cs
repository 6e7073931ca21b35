/*
 * Turns a table of designs into robot avatars through one drawing method. Each row picks colours,
 * an antenna, eyes, a mouth and a head shape, and Draw adds the parts from back to front: antenna,
 * side pieces, head, screen, eyes, mouth, cheeks. A new robot from existing parts needs just a
 * row; a new kind of part needs an enum value and a matching case in Draw.
 */
using QuizGame.Engine.Rendering;
using QuizGame.Engine.UI;

namespace QuizGame.Client.social;

/// <summary>Fifteen friendly robots: each mixes its own head, antenna, eyes and mouth.</summary>
internal static class RobotAvatars
{
    /// <summary>
    /// The switches in Draw have no default case, so a value added here or to the enums below draws
    /// nothing until it gets its own case.
    /// </summary>
    private enum Antenna { Ball, Twin, Dish, Bolt }
    private enum Eye { Round, Square, Visor, Cyclops, Heart }
    private enum Mouth { Grill, Smile, Teeth, Dot }

    /// <summary>
    /// The four strings after the name split as one name and three colours that Draw parses as hex.
    /// Light is shared by the antenna, the eyes and the grill bars, so it has to stand out from
    /// both the background and the dark screen.
    /// </summary>
    private sealed record Design(string Name, string Background, string Body, string Light, Antenna Antenna, Eye Eye, Mouth Mouth, bool RoundHead);

    /// <summary>
    /// Row i becomes avatar 15 + i, so the order must hold. Antennas repeat every four rows and
    /// eyes every five, so no pairing of the two occurs twice: row 7 has 7 % 4 = 3, Bolt, and 7 % 5
    /// = 2, Visor.
    /// </summary>
    private static readonly Design[] Designs =
    [
        new("小蓝机", "#FFE3A3", "#5DADE2", "#FFEB3B", Antenna.Ball, Eye.Round, Mouth.Grill, false),
        new("小红机", "#CFF5E7", "#FF6B6B", "#7CFFCB", Antenna.Twin, Eye.Square, Mouth.Smile, false),
        new("小绿机", "#FFD6E8", "#58D68D", "#FFFFFF", Antenna.Dish, Eye.Visor, Mouth.Dot, true),
        new("小紫机", "#FFF5C2", "#8E7CFF", "#FFB347", Antenna.Bolt, Eye.Cyclops, Mouth.Teeth, false),
        new("小橙机", "#B5EAD7", "#FFA94D", "#5CE1E6", Antenna.Ball, Eye.Heart, Mouth.Smile, true),
        new("小银机", "#FFD9C7", "#AEB6C2", "#FF6F91", Antenna.Twin, Eye.Round, Mouth.Teeth, false),
        new("小粉机", "#D7F9D0", "#FF8FB8", "#FFFFFF", Antenna.Dish, Eye.Square, Mouth.Grill, true),
        new("小黄机", "#DAD4FF", "#FFD43B", "#6C63FF", Antenna.Bolt, Eye.Visor, Mouth.Smile, false),
        new("小青机", "#FFE4E1", "#38D9A9", "#FFEB3B", Antenna.Ball, Eye.Cyclops, Mouth.Dot, true),
        new("小海机", "#FFF0D1", "#4263EB", "#8CE99A", Antenna.Twin, Eye.Heart, Mouth.Grill, false),
        new("小棕机", "#D3F9FF", "#C08457", "#FFE066", Antenna.Dish, Eye.Round, Mouth.Smile, false),
        new("小薄荷", "#FFDDEE", "#96F2D7", "#FF6F91", Antenna.Bolt, Eye.Square, Mouth.Teeth, true),
        new("小珊瑚", "#E3FAFC", "#FF8787", "#FFD43B", Antenna.Ball, Eye.Visor, Mouth.Grill, false),
        new("小夜机", "#FFF3BF", "#495A80", "#63E6BE", Antenna.Twin, Eye.Cyclops, Mouth.Smile, true),
        new("小柠机", "#E5DBFF", "#C0EB75", "#FF922B", Antenna.Dish, Eye.Heart, Mouth.Dot, false),
    ];

    /// <summary>
    /// Select is deferred: each enumeration draws the robots again, in table order.
    /// </summary>
    public static IEnumerable<Sprite> All() => Designs.Select(Draw);

    private static Sprite Draw(Design d)
    {
        var body = Rgba.Hex(d.Body);
        var light = Rgba.Hex(d.Light);
        // The trim shade is derived from the body, so a row needs no colour for it.
        var dark = body.Darker(0.35f);
        var screen = Rgba.Hex("#2D2A32");
        var robot = new AvatarShapes(Rgba.Hex(d.Background));

        switch (d.Antenna)
        {
            case Antenna.Ball:
                robot.Box(0, -74, 8, 34, dark, 4).Oval(0, -94, 26, 26, light, 3);
                break;
            case Antenna.Twin:
                robot.Box(-30, -74, 7, 34, dark, 3, -20).Box(30, -74, 7, 34, dark, 3, 20).Oval(-38, -92, 18, 18, light).Oval(38, -92, 18, 18, light);
                break;
            case Antenna.Dish:
                robot.Box(0, -70, 8, 22, dark, 4).Oval(0, -86, 56, 22, light, 3);
                break;
            case Antenna.Bolt:
                // Two bars on one centre, tilted 20 degrees each way, cross in a narrow X.
                robot.Box(0, -80, 16, 40, light, 4, 20).Box(0, -80, 16, 40, light, 4, -20);
                break;
        }

        // These reach x = 93 on each side, and the head drawn next covers all but the outer 15
        // units on a round head or 18 on a square one.
        robot.Box(-82, 12, 22, 48, dark, 8).Box(82, 12, 22, 48, dark, 8);
        // Mind the argument order: Oval takes outline before rotation, while Box takes radius,
        // rotation, then outline. The 6 is the outline in both branches.
        if (d.RoundHead) robot.Oval(0, 12, 156, 142, body, 6);
        else robot.Box(0, 12, 150, 128, body, 34, 0, 6);
        // The screen covers y = -27 to 31, and all the eye shapes below fit inside it.
        robot.Box(0, 2, 118, 58, screen, 22);

        switch (d.Eye)
        {
            case Eye.Round:
                robot.Oval(-28, 2, 28, 28, light).Oval(28, 2, 28, 28, light).Oval(-24, -2, 9, 9, Rgba.White).Oval(32, -2, 9, 9, Rgba.White);
                break;
            case Eye.Square:
                robot.Box(-28, 2, 26, 26, light, 6).Box(28, 2, 26, 26, light, 6);
                break;
            case Eye.Visor:
                robot.Box(0, 2, 96, 18, light, 9).Oval(-22, 2, 12, 12, Rgba.White).Oval(22, 2, 12, 12, Rgba.White);
                break;
            case Eye.Cyclops:
                // The pupil reuses the screen colour, so it looks like a hole through the lit eye.
                robot.Oval(0, 2, 44, 44, light).Oval(0, 2, 20, 20, screen).Oval(6, -4, 8, 8, Rgba.White);
                break;
            case Eye.Heart:
                // Each heart is two circles for the lobes and a square turned 45 degrees for the
                // point. For x = 28 the lobes sit at 22 and 34.
                foreach (float x in (ReadOnlySpan<float>)[-28, 28])
                    robot.Oval(x - 6, -2, 16, 16, light).Oval(x + 6, -2, 16, 16, light).Box(x, 6, 16, 16, light, 3, 45);
                break;
        }

        switch (d.Mouth)
        {
            case Mouth.Grill:
                robot.Box(0, 54, 64, 20, dark, 8);
                for (int i = -1; i <= 1; i++) robot.Box(i * 18, 54, 5, 14, light, 2);
                break;
            case Mouth.Smile:
                // The mouth is on the head below the screen, so the body colour is used. Its
                // covering oval starts near y = 35.6, clear of the screen's edge at 31.
                robot.Smile(52, 40, body);
                break;
            case Mouth.Teeth:
                // Dividers at -14, 0 and 14 split the 56-wide plate into four teeth 14 units
                // apart.
                robot.Box(0, 54, 56, 20, Rgba.White, 6, 0, 3).Box(0, 54, 3, 20, dark).Box(-14, 54, 3, 20, dark).Box(14, 54, 3, 20, dark);
                break;
            case Mouth.Dot:
                robot.Oval(0, 54, 20, 16, dark);
                break;
        }
        // The cheeks begin 37 units from the centre, beyond the widest mouth, the grill, which
        // ends at 32.
        return robot.Cheeks(44, 104).Build(d.Name);
    }
}
