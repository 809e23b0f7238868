using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using GateRally.Engine;
using GateRally.Vehicles;

namespace GateRally.Game.Play.Runs;

/// <summary>Where the car stood after a fixed step: its root object's world position and rotation.</summary>
public readonly record struct CarPose(Vector3 Position, Quaternion Rotation)
{
    /// <summary>Within <paramref name="metres"/> and about a degree: the same place for a replay check.</summary>
    public bool IsNear(CarPose other, float metres) =>
        Vector3.Distance(Position, other.Position) <= metres && MathF.Abs(Quaternion.Dot(Rotation, other.Rotation)) >= 0.99995f;
}

/// <summary>
/// How a finished run was driven: the seed its level ran on, the vehicle, the commands of every fixed step up
/// to the finish, the steps before which the car was put back (on its wheels where it stood, or at the last
/// gate: <see cref="Placements"/>, in the order they were done), and where the car stood at the finish, so a
/// replay can be checked against it. Stored as bytes (little-endian, repeated commands run-length coded: a
/// keyboard holds a key for many steps).
/// </summary>
public sealed record RecordedRun(int Seed, int Bike, int Steps, CarPose Finish, IReadOnlyList<VehicleDriveInput> Commands,
                                IReadOnlyList<int> Resets, IReadOnlyList<Placement>? Placements = null)
{
    private static ReadOnlySpan<byte> Magic => "GRRUN"u8;
    // 2 keeps how each reset put the car back; 1 (every reset upright where it stood) still reads.
    private const byte FormatVersion = 2;
    private const byte UprightOnlyVersion = 1;
    private const int HeaderBytes = 5 + 1 + 4 * 3 + 4 * 7 + 4;
    private const int RunBytes = 4 + 4 * 3 + 1;

    /// <summary>
    /// Most fixed steps a stored run may claim: 100 minutes, longer than any level allows. The header's count
    /// sizes the commands, so it is bounded before anything is made from it.
    /// </summary>
    public const int MaxSteps = 100 * 60 * GameClock.StepsPerSecond;

    /// <summary>The run's time in seconds: one fixed step per recorded step.</summary>
    public double Seconds => GameClock.SecondsOf(Steps);

    /// <summary>How reset <paramref name="i"/> put the car back; upright where it stood when the run kept no kinds.</summary>
    public Placement PlacementOf(int i) => Placements is { } kinds && i < kinds.Count ? kinds[i] : Placement.Upright;

    public byte[] Encode()
    {
        var runs = new List<(int Count, VehicleDriveInput Input)>();
        foreach (var c in Commands)
        {
            if (runs.Count > 0 && SameBits(runs[^1].Input, c))
                runs[^1] = (runs[^1].Count + 1, c);
            else
                runs.Add((1, c));
        }

        var bytes = new byte[HeaderBytes + runs.Count * RunBytes + 4 + Resets.Count * 5];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        span[5] = FormatVersion;
        var at = 6;
        PutInt(span, ref at, Seed);
        PutInt(span, ref at, Bike);
        PutInt(span, ref at, Steps);
        PutFloat(span, ref at, Finish.Position.X);
        PutFloat(span, ref at, Finish.Position.Y);
        PutFloat(span, ref at, Finish.Position.Z);
        PutFloat(span, ref at, Finish.Rotation.X);
        PutFloat(span, ref at, Finish.Rotation.Y);
        PutFloat(span, ref at, Finish.Rotation.Z);
        PutFloat(span, ref at, Finish.Rotation.W);
        PutInt(span, ref at, runs.Count);
        foreach (var (count, input) in runs)
        {
            PutInt(span, ref at, count);
            PutFloat(span, ref at, input.Throttle);
            PutFloat(span, ref at, input.Brake);
            PutFloat(span, ref at, input.Steer);
            span[at++] = input.Handbrake ? (byte)1 : (byte)0;
        }

        PutInt(span, ref at, Resets.Count);
        for (var i = 0; i < Resets.Count; i++)
        {
            PutInt(span, ref at, Resets[i]);
            span[at++] = (byte)PlacementOf(i);
        }

        return bytes;
    }

    /// <summary>The run in <paramref name="bytes"/>, or null with the reason when they are not one this game wrote.</summary>
    public static RecordedRun? Decode(byte[] bytes, out string? problem)
    {
        problem = null;
        var span = (ReadOnlySpan<byte>)bytes;
        if (span.Length < HeaderBytes || !span[..5].SequenceEqual(Magic))
        {
            problem = "not a recorded run";
            return null;
        }

        var version = span[5];
        if (version != FormatVersion && version != UprightOnlyVersion)
        {
            problem = $"recorded in format {span[5]}, this game reads {FormatVersion}";
            return null;
        }

        var at = 6;
        var seed = GetInt(span, ref at);
        var bike = GetInt(span, ref at);
        var steps = GetInt(span, ref at);
        var position = new Vector3(GetFloat(span, ref at), GetFloat(span, ref at), GetFloat(span, ref at));
        var rotation = new Quaternion(GetFloat(span, ref at), GetFloat(span, ref at), GetFloat(span, ref at), GetFloat(span, ref at));
        var runCount = GetInt(span, ref at);
        if (steps <= 0 || steps > MaxSteps)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"its header claims {steps} steps, outside 1 to {MaxSteps}");
            return null;
        }

        if (bike < 0 || bike >= VehicleFleet.Count)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"its vehicle {bike} is outside 0 to {VehicleFleet.Count - 1}");
            return null;
        }

        if (runCount <= 0 || (long)runCount * RunBytes + 4 > span.Length - HeaderBytes)
        {
            problem = "its length does not match its header";
            return null;
        }

        var commands = new List<VehicleDriveInput>(steps);
        for (var r = 0; r < runCount; r++)
        {
            var count = GetInt(span, ref at);
            var input = new VehicleDriveInput(GetFloat(span, ref at), GetFloat(span, ref at), GetFloat(span, ref at), span[at++] != 0);
            if (count <= 0 || commands.Count + (long)count > steps)
            {
                problem = "it holds more commands than steps";
                return null;
            }

            for (var i = 0; i < count; i++)
                commands.Add(input);
        }

        if (commands.Count != steps)
        {
            problem = "it holds fewer commands than steps";
            return null;
        }

        var resetCount = GetInt(span, ref at);
        var resetBytes = version == UprightOnlyVersion ? 4 : 5;
        if (resetCount < 0 || (long)resetCount * resetBytes != span.Length - at)
        {
            problem = "its length does not match its header";
            return null;
        }

        var resets = new int[resetCount];
        var placements = new Placement[resetCount];
        for (var i = 0; i < resetCount; i++)
        {
            resets[i] = GetInt(span, ref at);
            if (resets[i] < 0 || resets[i] >= steps || (i > 0 && resets[i] < resets[i - 1]))
            {
                problem = "its resets are out of order";
                return null;
            }

            if (resetBytes == 5)
            {
                placements[i] = (Placement)span[at++];
                if (!Enum.IsDefined(placements[i]))
                {
                    problem = $"reset {i} puts the car back in an unknown way ({(byte)placements[i]})";
                    return null;
                }
            }
        }

        return new RecordedRun(seed, bike, steps, new CarPose(position, rotation), commands, resets, placements);
    }

    // Bit equality: a replay must get back exactly the floats that were driven.
    private static bool SameBits(VehicleDriveInput a, VehicleDriveInput b) =>
        BitConverter.SingleToInt32Bits(a.Throttle) == BitConverter.SingleToInt32Bits(b.Throttle) &&
        BitConverter.SingleToInt32Bits(a.Brake) == BitConverter.SingleToInt32Bits(b.Brake) &&
        BitConverter.SingleToInt32Bits(a.Steer) == BitConverter.SingleToInt32Bits(b.Steer) &&
        a.Handbrake == b.Handbrake;

    private static void PutInt(Span<byte> s, ref int at, int v)
    {
        BinaryPrimitives.WriteInt32LittleEndian(s[at..], v);
        at += 4;
    }

    private static void PutFloat(Span<byte> s, ref int at, float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(s[at..], v);
        at += 4;
    }

    private static int GetInt(ReadOnlySpan<byte> s, ref int at)
    {
        var v = BinaryPrimitives.ReadInt32LittleEndian(s[at..]);
        at += 4;
        return v;
    }

    private static float GetFloat(ReadOnlySpan<byte> s, ref int at)
    {
        var v = BinaryPrimitives.ReadSingleLittleEndian(s[at..]);
        at += 4;
        return v;
    }
}
