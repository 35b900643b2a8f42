using Stuntline.Vehicles.Control;

using Stuntline.Vehicles.Tests.Support;

namespace Stuntline.Vehicles.Tests.Control;

[Collection(VehicleSettingsCollection.Name)]
public sealed class DigitalSteeringTests
{
    private const float Frame = 1f / 60f;

    private static float Hold(DigitalSteering steering, float direction, float speed, float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += Frame) steering.Step(direction, speed, Frame);
        return steering.Value;
    }

    [Theory]
    // speed m/s, seconds held, least and most request after it
    [InlineData(0f, 0.05f, 0.2f, 0.3f)]   // a tap at rest is a small turn
    [InlineData(0f, 0.5f, 1f, 1f)]        // held at rest: full lock
    [InlineData(24f, 0.1f, 0.2f, 0.3f)]   // a tap at 86 km/h: a quarter of its (already narrow) lock
    [InlineData(24f, 1f, 0.72f, 0.74f)]   // held at 86 km/h: the limit, well short of full lock
    [InlineData(60f, 2f, 0.55f, 0.55f)]   // the limit stops narrowing at full speed
    public void A_held_key_ramps_in_to_a_limit_that_narrows_with_speed(float speed, float seconds, float least, float most)
    {
        var steering = new DigitalSteering();
        Assert.InRange(Hold(steering, 1f, speed, seconds), least, most);
        Assert.InRange(-Hold(new DigitalSteering(), -1f, speed, seconds), least, most);
    }

    [Fact]
    public void Letting_go_or_turning_back_returns_through_the_centre_faster_than_it_turned_in()
    {
        var steering = new DigitalSteering();
        Hold(steering, 1f, 0f, 1f);
        Assert.Equal(0f, Hold(steering, 0f, 0f, 0.13f));

        Hold(steering, 1f, 0f, 1f);
        float back = Hold(steering, -1f, 0f, 0.1f);
        Assert.InRange(back, 0f, 0.2f);            // still on its way to the centre
        Assert.Equal(-1f, Hold(steering, -1f, 0f, 0.4f), 3);
    }

    [Fact]
    public void Bad_steps_leave_the_request_alone()
    {
        var steering = new DigitalSteering();
        Hold(steering, 1f, 0f, 0.1f);
        float before = steering.Value;
        steering.Step(float.NaN, 0f, Frame);
        steering.Step(1f, float.NaN, Frame);
        steering.Step(1f, 0f, 0f);
        Assert.Equal(before, steering.Value);
    }
}
