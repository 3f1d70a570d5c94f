namespace Wobble.Game.Flow;

/// <summary>Anything the joystick drives. Both axes lie in [−1, 1]; (0, 0) means released.</summary>
public interface IControlable
{
    void SetXY(float x, float y);
}
