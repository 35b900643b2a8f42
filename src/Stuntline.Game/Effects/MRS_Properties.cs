using System.Numerics;

namespace Stuntline.Game.Effects;

/// <summary>Movement of an animated prop: target, ease, loop and the pause between repetitions. Editor-set.</summary>
[Serializable]
public sealed class MovementProperties
{
    public enum MoveNow { no = 0, yes = 1 }
    public enum EaseType { linear = 0, spring = 1, easeOutBack = 2, easeInBack = 3, easeInBounce = 4, easeOutBounce = 5, easeOutElastic = 6, easeInElastic = 7 }
    public enum LoopType { none = 0, loop = 1, pingPong = 2 }

    public MoveNow moveNow;
    public EaseType easeType;
    public LoopType loopType;
    /// <summary>Jump to <see cref="moveFromPosition"/> before the tween starts.</summary>
    public bool moveFrom;
    public Vector3 moveFromPosition;
    public Vector3 moveToPosition;
    /// <summary>Seconds of one pass.</summary>
    public float moveTime;
    /// <summary>Positions are relative to the parent.</summary>
    public bool isLocal;
    /// <summary>The tween runs on real time; no pause is managed then.</summary>
    public bool ignoreTimeScale;
    public bool fixMoveDelay;
    public float fixMoveDelayValue;
    public bool randomMoveDelay;
    public float minMoveDelayValue;
    /// <summary>Upper bound of the random pause, before the extra 0.01 s.</summary>
    public float maxMoveDelayValue;
    /// <summary>Editor display only.</summary>
    public bool isInLoop;

    /// <summary>Editor hook: a fixed pause excludes a random one.</summary>
    public void OnFixChange() => randomMoveDelay = false;

    /// <summary>Editor hook: a random pause excludes a fixed one.</summary>
    public void OnRandomChange() => fixMoveDelay = false;
}

/// <summary>Rotation of an animated prop towards Euler angles. Editor-set.</summary>
[Serializable]
public sealed class RotationProperties
{
    public enum RotateNow { no = 0, yes = 1 }
    public enum EaseType { linear = 0, spring = 1, easeOutBack = 2, easeInBack = 3, easeInBounce = 4, easeOutBounce = 5, easeOutElastic = 6, easeInElastic = 7 }
    public enum LoopType { none = 0, loop = 1, pingPong = 2 }
    public enum RotationType { angle = 0, rotations = 1 }

    public RotateNow rotateNow;
    public EaseType easeType;
    public LoopType loopType;
    /// <summary>Only <see cref="RotationType.angle"/> starts a tween.</summary>
    public RotationType rotationType;
    /// <summary>Target Euler angles, degrees.</summary>
    public Vector3 rotationAngle;
    public float rotationTime;
    public bool isLocal;
    public bool ignoreTimeScale;
    public bool fixRotationDelay;
    public float fixRotationDelayValue;
    public bool randomRotationDelay;
    public float minRotationDelayValue;
    public float maxRotationDelayValue;
    /// <summary>Editor display only.</summary>
    public bool isStyleChanged, isFixOrRandomRotation, isLoop;

    public void OnFixChange() => randomRotationDelay = false;

    public void OnRandomChange() => fixRotationDelay = false;
}

/// <summary>Scaling of an animated prop towards a target scale. Editor-set.</summary>
[Serializable]
public sealed class ScaleProperties
{
    public enum ScaleNow { no = 0, yes = 1 }
    public enum EaseType { linear = 0, spring = 1, easeOutBack = 2, easeInBack = 3, easeInBounce = 4, easeOutBounce = 5, easeOutElastic = 6, easeInElastic = 7 }
    public enum LoopType { none = 0, loop = 1, pingPong = 2 }

    public ScaleNow scaleNow;
    public EaseType easeType;
    public LoopType loopType;
    public Vector3 scaleValue;
    public float scaleTime;
    public bool isLocal;
    public bool ignoreTimeScale;
    public bool fixScaleDelay;
    public float fixScaleDelayValue;
    public bool randomScaleDelay;
    public float minScaleDelayValue;
    public float maxScaleDelayValue;
    /// <summary>Editor display only.</summary>
    public bool isPingPong;

    public void OnFixChange() => randomScaleDelay = false;

    public void OnRandomChange() => fixScaleDelay = false;
}
