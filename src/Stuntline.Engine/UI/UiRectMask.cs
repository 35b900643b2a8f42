using Stuntline.Engine.Core;

namespace Stuntline.Engine.UI;

/// <summary>Clips everything below this element to its rectangle, for drawing and for the pointer.</summary>
public sealed class UiRectMask : Component
{
}
