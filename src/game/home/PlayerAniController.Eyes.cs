/*
 * Drives blend shapes on the pet's skinned mesh along two paths. The eyelid jumps straight to open
 * or closed, for the koala alone, while the sleep shapes go through FadeShape, which checks the
 * index and starts a routine. Both paths do nothing when the renderer is missing or has too few
 * shapes.
 */
using System.Collections;
using Host;

namespace Game.Home;

/// <summary>The koala's eyelid and the blend-shape fades of falling asleep and waking.</summary>
public sealed partial class PlayerAniController
{
    // ================================================================ eyes and blend shapes

    public void EyeOpen() => SetEyelid(0f);
    public void EyeClose() => SetEyelid(100f);

    private void SetEyelid(float weight)
    {
        if (CurrentPlayerType != PlayerType.Koala || !BlendShapes.Exists() || BlendShapes.BlendShapeCount <= EyelidShape) return;
        if (BlendShapes.GetBlendShapeWeight(EyelidShape) != weight) BlendShapes.SetBlendShapeWeight(EyelidShape, weight);
    }

    public void EnterSleep(int index) => FadeShape(index, 100f);
    public void ExitSleep(int index) => FadeShape(index, 0f);

    private void FadeShape(int index, float target)
    {
        if (index < 0 || !BlendShapes.Exists() || index >= BlendShapes.BlendShapeCount) return;
        if (BlendShapes.GetBlendShapeWeight(index) == target) return;
        StartRoutine(ChangeBlendShapesState(index, target));
    }

    /// <summary>Fades blend shape <paramref name="_index"/> to <paramref name="endValue"/>, 30 every 0.1 s.</summary>
    public IEnumerator ChangeBlendShapesState(int _index, float endValue)
    {
        yield return new WaitSeconds(0f);
        // Tested again because a wait has passed since FadeShape looked, and because callers can
        // run this routine directly.
        if (!BlendShapes.Exists() || _index < 0 || _index >= BlendShapes.BlendShapeCount) yield break;
        float w = BlendShapes.GetBlendShapeWeight(_index);
        while (w != endValue)
        {
            yield return new WaitSeconds(0.1f);
            if (!BlendShapes.Exists()) yield break;
            // The clamp lands exactly on the target, which the loop's inequality test needs to
            // end: 0 to 100 goes 30, 60, 90, 100.
            w = w < endValue ? MathF.Min(w + 30f, endValue) : MathF.Max(w - 30f, MathF.Max(endValue, 0f));
            BlendShapes.SetBlendShapeWeight(_index, w);
        }
    }
}
