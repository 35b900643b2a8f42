using Stuntline.Engine.Physics;

namespace Stuntline.Engine.Tests.Physics;

public sealed class PhysicsWarmUpTests
{
    [Fact]
    public void The_warm_up_drives_its_car_on_all_four_wheels()
    {
        // Its worth is the code it runs: a car that never touched the road would compile little of it.
        Assert.Equal(4, PhysicsWarmUp.Run());
    }
}
