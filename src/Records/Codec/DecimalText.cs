using System.Buffers.Binary;
using System.Numerics;

namespace 序列化统一;

/// <summary>Plain decimal text of an int32 in ASCII, two digits at a time: the form every sample string takes.</summary>
internal static class DecimalText
{
    /// <summary>The longest text: a minus sign and ten digits.</summary>
    public const int MaxLength = 11;

    private static ReadOnlySpan<uint> PowersOf10 => [1, 10, 100, 1000, 10000, 100000, 1000000, 10000000, 100000000, 1000000000];

    private static ReadOnlySpan<byte> Pairs =>
        "00010203040506070809101112131415161718192021222324252627282930313233343536373839404142434445464748495051525354555657585960616263646566676869707172737475767778798081828384858687888990919293949596979899"u8;

    /// <summary>Writes the text of <paramref name="value"/> at the start of <paramref name="output"/> (room for <see cref="MaxLength"/>) and returns its length.</summary>
    public static int Write(int value, Span<byte> output)
    {
        int at = 0;
        uint rest = (uint)value;
        if (value < 0)
        {
            output[0] = (byte)'-';
            at = 1;
            rest = 0u - rest;
        }

        if (rest >= 100_000_000)
        {
            // Nine or ten digits, the text of nearly every audible sample: the lower eight in independent halves.
            uint high = rest / 100_000_000;
            uint low = rest - (high * 100_000_000);
            if (high >= 10)
            {
                WritePair(output[at..], high);
                at += 2;
            }
            else
            {
                output[at++] = (byte)('0' + high);
            }

            WriteEight(output[at..], low);
            return at + 8;
        }

        int end = at + Digits(rest);
        int p = end;
        while (rest >= 100)
        {
            uint next = rest / 100;
            p -= 2;
            WritePair(output[p..], rest - (next * 100));
            rest = next;
        }

        if (rest >= 10)
        {
            WritePair(output[(p - 2)..], rest);
        }
        else
        {
            output[p - 1] = (byte)('0' + rest);
        }

        return end;
    }

    /// <summary>Exactly eight digits, leading zeros included, all computed at once in the lanes of one 64-bit word.</summary>
    private static void WriteEight(Span<byte> output, uint value)
    {
        // Two four-digit lanes (the first digits in the low lane, which is stored first), split into two-digit
        // lanes, then into one digit a byte; the multiply-and-shift steps divide exactly for these ranges.
        uint upper = value / 10000;
        ulong x = upper | ((ulong)(value - (upper * 10000)) << 32);
        ulong hundreds = ((x * 10486) >> 20) & 0x0000007F_0000007FUL;
        x = ((x - (hundreds * 100)) << 16) | hundreds;
        ulong tens = ((x * 103) >> 10) & 0x000F000F_000F000FUL;
        x = ((x - (tens * 10)) << 8) | tens;
        BinaryPrimitives.WriteUInt64LittleEndian(output, x | 0x30303030_30303030UL);
    }

    private static void WritePair(Span<byte> output, uint pair) =>
        BinaryPrimitives.WriteUInt16LittleEndian(output, BinaryPrimitives.ReadUInt16LittleEndian(Pairs[((int)pair * 2)..]));

    /// <summary>How many digits the value has (1 for 0).</summary>
    public static int Digits(uint value)
    {
        int guess = ((BitOperations.Log2(value) + 1) * 1233) >> 12;
        return guess + (value >= PowersOf10[guess] ? 1 : 0) + (value == 0 ? 1 : 0);
    }
}
