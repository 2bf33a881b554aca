using Ragdrag.Platform.Hosting;

namespace Ragdrag.Platform.Diagnostics;

/// <summary>
/// Per-section times of the last <see cref="Capacity"/> frames, measured by the frame loop while it
/// is set as <see cref="FrameLoop.Timings"/>. The loop enters each section as it begins it; a section
/// lasts until the next one begins, and the last one entered (<see cref="FrameSection.Present"/>, or
/// the host's <see cref="FrameSection.Wait"/>) until the next frame starts, which completes the
/// frame's record. Reading and measuring allocate nothing. Main
/// thread only.
/// </summary>
public sealed class FrameTimings
{
    /// <summary>Number of sections per frame.</summary>
    public static readonly int SectionCount = Enum.GetValues<FrameSection>().Length;

    private readonly TimeProvider clock;
    private readonly double millisecondsPerTick;

    private readonly float[] milliseconds;
    private readonly long[] openTicks;
    private int openSteps;
    private readonly int[] steps;
    private FrameSection current;
    private long enteredAt;
    private bool isOpen;
    private int newest = -1;

    /// <summary>Keeps the last <paramref name="capacity"/> frames (4 s at 60 frames a second by default), timed by <paramref name="clock"/> (the system's by default).</summary>
    public FrameTimings(int capacity = 240, TimeProvider? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        this.clock = clock ?? TimeProvider.System;
        millisecondsPerTick = 1000.0 / this.clock.TimestampFrequency;
        milliseconds = new float[capacity * SectionCount];
        steps = new int[capacity];
        openTicks = new long[SectionCount];
    }

    /// <summary>The most frames kept.</summary>
    public int Capacity { get; }

    /// <summary>Completed frames kept, up to <see cref="Capacity"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Milliseconds that <paramref name="section"/> took in a completed frame; <paramref name="age"/> 0 is the newest.</summary>
    public float Milliseconds(int age, FrameSection section) => milliseconds[Slot(age) * SectionCount + (int)section];

    /// <summary>The whole of a completed frame, milliseconds.</summary>
    public float TotalMilliseconds(int age)
    {
        int at = Slot(age) * SectionCount;
        float sum = 0f;
        for (int s = 0; s < SectionCount; s++) sum += milliseconds[at + s];
        return sum;
    }

    /// <summary>What a completed frame worked, milliseconds: the whole of it but the pacing wait.</summary>
    public float WorkMilliseconds(int age) => TotalMilliseconds(age) - Milliseconds(age, FrameSection.Wait);

    /// <summary>Fixed steps a completed frame ran.</summary>
    public int FixedSteps(int age) => steps[Slot(age)];

    /// <summary>The age of the completed frame kept that worked longest (its wait not counted), or -1 when there is none.</summary>
    public int SlowestAge()
    {
        int slowest = -1;
        float most = -1f;
        for (int age = 0; age < Count; age++)
        {
            float work = WorkMilliseconds(age);
            if (work > most)
            {
                most = work;
                slowest = age;
            }
        }
        return slowest;
    }

    /// <summary>Mean milliseconds of <paramref name="section"/> over the completed frames kept (0 when there is none).</summary>
    public float MeanMilliseconds(FrameSection section)
    {
        if (Count == 0) return 0f;
        float sum = 0f;
        for (int age = 0; age < Count; age++) sum += Milliseconds(age, section);
        return sum / Count;
    }

    /// <summary>Forgets every frame.</summary>
    public void Clear()
    {
        Count = 0;
        newest = -1;
        isOpen = false;
    }

    /// <summary>Starts a frame: the open one, if any, is completed first.</summary>
    public void BeginFrame()
    {
        long now = clock.GetTimestamp();
        if (isOpen) Complete(now);
        Array.Clear(openTicks);
        openSteps = 0;
        isOpen = true;
        current = FrameSection.Input;
        enteredAt = now;
    }

    /// <summary>Ends the running section and begins <paramref name="section"/> (entering a section again adds to it).</summary>
    public void Enter(FrameSection section)
    {
        if (!isOpen) return;
        long now = clock.GetTimestamp();
        openTicks[(int)current] += now - enteredAt;
        current = section;
        enteredAt = now;
    }

    /// <summary>Counts one fixed step of the open frame.</summary>
    public void CountFixedStep()
    {
        if (isOpen) openSteps++;
    }

    private void Complete(long now)
    {
        openTicks[(int)current] += now - enteredAt;
        newest = (newest + 1) % Capacity;
        int at = newest * SectionCount;
        for (int s = 0; s < SectionCount; s++) milliseconds[at + s] = (float)(openTicks[s] * millisecondsPerTick);
        steps[newest] = openSteps;
        if (Count < Capacity) Count++;
        isOpen = false;
    }

    private int Slot(int age)
    {
        if ((uint)age >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(age), age, $"0 to {Count - 1}: the completed frames kept");
        return (newest - age + Capacity) % Capacity;
    }
}
