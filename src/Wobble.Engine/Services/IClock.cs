namespace Wobble.Engine.Services;

/// <summary>The local wall clock; tests give a fixed one.</summary>
public interface IClock
{
    DateTime Now { get; }

    DateTime UtcNow => Now.ToUniversalTime();
}

/// <summary>The machine's local time.</summary>
public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;

    public DateTime UtcNow => DateTime.UtcNow;
}
