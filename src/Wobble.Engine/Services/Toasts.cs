/*
 * Queues messages and shows them one at a time in call order: Show starts one only when idle, and
 * PostUpdate ages it and moves on to the next.
 */
using Wobble.Engine.Core;

namespace Wobble.Engine.Services;

/// <summary>Short messages shown over the game for a few seconds (the interface draws <see cref="Current"/>).</summary>
public sealed class Toasts : RuntimeSystem
{
    private readonly Queue<(string Text, float Seconds)> queue = new();
    private float left;

    public string? Current { get; private set; }
    /// <summary>0 → 1 → 0 over the toast's life, for fading.</summary>
    public float Visibility { get; private set; }
    private float shownFor;
    private float total;

    public void Show(string text, float seconds = 2.5f)
    {
        // The 0.5 s floor leaves room for both 0.25 s fades, so the shortest toast still peaks at
        // 1.
        queue.Enqueue((text, Math.Max(0.5f, seconds)));
        if (Current is null) Next();
    }

    private void Next()
    {
        if (queue.Count == 0)
        {
            Current = null;
            Visibility = 0f;
            return;
        }
        (Current, total) = queue.Dequeue();
        left = total;
        shownFor = 0f;
    }

    public override void PostUpdate(float unscaledSeconds)
    {
        if (Current is null) return;
        left -= unscaledSeconds;
        shownFor += unscaledSeconds;
        const float fade = 0.25f;
        // The nearer end wins: 0.1 s after the start gives 0.4, 0.05 s before the end 0.2.
        Visibility = Math.Clamp(Math.Min(shownFor / fade, left / fade), 0f, 1f);
        // Visibility is already clamped to 0 here, so the next toast starts invisible.
        if (left <= 0f) Next();
    }
}
