namespace ShortFuse.Platform.Rendering;

public enum SpriteSheetDirection
{
    Forward,
    Reverse,

    /// <summary>Forward, then back without repeating the end frames.</summary>
    PingPong,

    /// <summary>Backward, then forward again without repeating the end frames.</summary>
    PingPongReverse,
}

/// <summary>A named run of frames of a sheet (<see cref="from"/> to <see cref="to"/>, both included).</summary>
public sealed class SpriteSheetTag
{
    internal SpriteSheetTag(string name, int from, int to, SpriteSheetDirection direction, float[] frameDurations)
    {
        this.name = name;
        this.from = from;
        this.to = to;
        this.direction = direction;
        this.frameDurations = frameDurations;
    }

    public string name { get; }

    public int from { get; }

    public int to { get; }

    public SpriteSheetDirection direction { get; }

    /// <summary>Seconds per frame of the run, for frames <see cref="from"/> to <see cref="to"/> in sheet order.</summary>
    public IReadOnlyList<float> frameDurations { get; }

    /// <summary>Sheet frame indices in playing order, one pass.</summary>
    public int[] PlayingOrder()
    {
        var order = new List<int>();
        bool backwards = direction is SpriteSheetDirection.Reverse or SpriteSheetDirection.PingPongReverse;
        int first = backwards ? to : from;
        int last = backwards ? from : to;
        int step = backwards ? -1 : 1;
        for (int i = first; i != last + step; i += step)
        {
            order.Add(i);
        }
        if (direction is SpriteSheetDirection.PingPong or SpriteSheetDirection.PingPongReverse)
        {
            for (int i = last - step; i != first; i -= step)
            {
                order.Add(i);
            }
        }
        return order.ToArray();
    }

    public override string ToString() => name;
}
