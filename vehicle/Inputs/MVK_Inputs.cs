using System.Numerics;

namespace Drift.Vehicle;

/// <summary>The shared driver input record. It clamps nothing; producers deliver the documented ranges.</summary>
public sealed class MVK_Inputs
{
    /// <summary>0..1.</summary>
    public float throttleInput;
    /// <summary>0..1.</summary>
    public float brakeInput;
    /// <summary>−1 (left) .. 1 (right).</summary>
    public float steerInput;
    public float handbrakeInput;
    public float clutchInput;
    public float nosInput;
    /// <summary>Pointer or look movement this frame.</summary>
    public Vector2 mouseInput;

    public MVK_Inputs() { }

    public MVK_Inputs(float throttle, float brake, float steer, float handbrake, float clutch, float nos, float mouseX, float mouseY)
    {
        throttleInput = throttle;
        brakeInput = brake;
        steerInput = steer;
        handbrakeInput = handbrake;
        clutchInput = clutch;
        nosInput = nos;
        mouseInput = new Vector2(mouseX, mouseY);
    }

    public void Clear()
    {
        throttleInput = brakeInput = steerInput = handbrakeInput = clutchInput = nosInput = 0f;
        mouseInput = Vector2.Zero;
    }
}
