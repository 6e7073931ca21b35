/*
 * Plays a race as three timer chains that OnStart begins: walking, throwing fruit and answering,
 * each renewing itself through After. Observe handles the other racer's messages, ending play when
 * one announces a loss and otherwise rolling whether a bomb or fruit hits. When health runs out or
 * an answer is wrong, the bot announces its own loss and calls Stop, which cancels all three
 * chains.
 */
using 序列化统一;

namespace QuizGame.Server.Bots;

/// <summary>Races: wanders the field, throws fruit at the race's rate, drops bombs for its answers and can be knocked out.</summary>
internal sealed class RaceBot(BotContext context) : Bot(context)
{
    // The field of the opponent's character, in the race scene's local units.
    private const float Left = -290f;
    private const float Right = 1024.5f;
    private const float Bottom = -340f;
    private const float Top = 260f;
    private const float Speed = 35f;
    private const double WrongChance = 0.06;
    private const double BombHitChance = 0.45;
    private const double FruitHitChance = 0.12;
    private int health = 100;
    private float x;
    private float y;
    private float targetX;
    private float targetY;

    /// <inheritdoc/>
    protected override void OnStart(List<题目类型> cooperativeQuestions)
    {
        x = targetX = (Left + Right) / 2;
        y = targetY = 0;
        After(1.5, Step);
        After(3.5, ThrowFruit);
        After(3.5 + Between(1.5, 7), Answer);
    }

    /// <inheritdoc/>
    protected override void Observe(TCP消息 message)
    {
        if (message.操作类型 != TCP_opration.技能)
        {
            return;
        }

        if (message.操作名称 is "水果" or "炸弹" or "错误")
        {
            // The other racer lost.
            Stop();
            return;
        }

        if (message.操作名称 != "指令" || !JsonRecords.TryFromJson<球球赛>(message.参数1, out var race, out _))
        {
            return;
        }

        if (race!.类型 == 球球赛枚举.答出一道题 && Random.NextDouble() < BombHitChance)
        {
            Hit(55, "炸弹");
        }
        else if (race.类型 == 球球赛枚举.生成一个水果 && Random.NextDouble() < FruitHitChance)
        {
            Hit(35, "水果");
        }
    }

    /// <summary>
    /// Damage adds up with no healing: two bombs (110) or three fruits (105) knock the bot out,
    /// while one bomb and one fruit leave it at 10.
    /// </summary>
    private void Hit(int damage, string cause)
    {
        health -= damage;
        if (health <= 0)
        {
            Say(TCP_opration.技能, cause);
            Stop();
        }
    }

    private void Step()
    {
        float dx = targetX - x;
        float dy = targetY - y;
        float distance = MathF.Sqrt((dx * dx) + (dy * dy));
        // Snapping to a target within one step prevents overshoot and keeps a zero distance out of
        // the division below. The first step lands here, since OnStart sets the target to the
        // starting point.
        if (distance <= Speed)
        {
            (x, y) = (targetX, targetY);
            targetX = (float)Between(Left, Right);
            targetY = (float)Between(Bottom, Top);
        }
        else
        {
            x += dx / distance * Speed;
            y += dy / distance * Speed;
        }

        Move(new net_info { 是角色同步 = true, _id = Id, position = new Vector3(x, y, 0), 房间名 = Room?.Name ?? "", 阵营 = Room?.CampOf(this) });
        After(0.1, Step);
    }

    private void ThrowFruit()
    {
        // The added 0.1 keeps the divisor below above zero. Throws speed up with time: the wait is
        // about 9.4 s after the first throw at 3.5 s, and about 2.1 s one minute in.
        double minutes = (Elapsed / 60) + 0.1;
        var fruit = new 球球赛
        {
            类型 = 球球赛枚举.生成一个水果,
            x = (float)Between(Left, Right),
            波数 = (float)((minutes * 0.02) + 0.052),
        };
        Say(TCP_opration.技能, "指令", JsonRecords.ToJson(fruit));
        After((1.35 / minutes) + 0.85, ThrowFruit);
    }

    private void Answer()
    {
        if (Random.NextDouble() < WrongChance)
        {
            Say(TCP_opration.技能, "错误");
            Stop();
            return;
        }

        // A shorter answering time makes a faster bomb: 1.5 s gives about 0.39, 7 s about 0.11.
        double seconds = Between(1.5, 7);
        var bomb = new 球球赛
        {
            类型 = 球球赛枚举.答出一道题,
            对方玩家公开信息 = PublicInfo(),
            速度 = (float)(((0.6 / seconds) + 0.038) * 0.9),
        };
        Say(TCP_opration.技能, "指令", JsonRecords.ToJson(bomb));
        After(0.5 + Between(1.5, 7), Answer);
    }
}
