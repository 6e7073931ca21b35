using QuizGame.ClassroomPeer;

// usage: QuizGame.ClassroomPeer children COUNT FOLDER DEVICE [--join-code CODE] [--measure]
//          COUNT headless children that look for a classroom; lines out (found, why, pick, lobby, room, quiz and passed for
//          every quiz, relay),
//          commands in (create I, join I, play I, report, quit); DEVICE (0 to 255) keeps the player IDs of processes apart
//        QuizGame.ClassroomPeer liar SECONDS
//          announces classrooms that lie (a port the service does not have, a name too long, a code that is not four
//          digits) for SECONDS
if (args is ["liar", var seconds])
    return Liar.Run(double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture));
if (args is ["children", var count, var folder, var device, .. var rest])
{
    string? code = null;
    bool measure = false;
    for (int i = 0; i < rest.Length; i++)
    {
        if (rest[i] == "--join-code" && i + 1 < rest.Length) code = rest[++i];
        else if (rest[i] == "--measure") measure = true;
        else
        {
            Console.Error.WriteLine($"unexpected argument '{rest[i]}'");
            return 2;
        }
    }
    return Children.Run(int.Parse(count, System.Globalization.CultureInfo.InvariantCulture), folder,
        byte.Parse(device, System.Globalization.CultureInfo.InvariantCulture), code, measure);
}
Console.Error.WriteLine("usage: QuizGame.ClassroomPeer children COUNT FOLDER DEVICE [--join-code CODE] [--measure] | liar SECONDS");
return 2;
