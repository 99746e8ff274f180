/*
 * Smooths a multi-component value by running its components through separate scalar filters that
 * share parameters and timestamps. The constructor sizes the filter array from T, and every Filter
 * overload compares its argument type with T, keeps the last output as the previous one, then
 * stores and returns the new output. An overload updates only its own Curr/Prev pair. The scalar
 * filters carry state between samples, so an instance should follow one signal, fed in time order.
 */
using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Filters;

/// <summary>
/// The 1€ filter on a 2-, 3- or 4-vector or a rotation: one scalar filter per component. A
/// rotation is first moved into the hemisphere of the last output, since q and -q are the same
/// turn and filtering across them would swing the long way round; the result is not renormalised.
/// </summary>
public sealed class OneEuroFilter<T> where T : struct
{
    private readonly OneEuroFilter[] oneEuroFilters;

    public OneEuroFilter(float freq, float mincutoff, float beta = 0f, float dcutoff = 1f)
    {
        Freq = freq;
        MinCutoff = mincutoff;
        Beta = beta;
        DCutoff = dcutoff;
        int n = Components(typeof(T));
        // An unsupported T leaves the array empty, so after this error Filter returns its input
        // unsmoothed.
        if (n == 0) Runtime.CurrentOrNull?.Log.Error(typeof(T).Name + " is not a supported type");
        oneEuroFilters = new OneEuroFilter[n];
        for (int i = 0; i < n; i++) oneEuroFilters[i] = new OneEuroFilter(freq, mincutoff, beta, dcutoff);
    }

    /// <summary>
    /// Holds the value last passed in; the scalar filters retune their own frequency from
    /// timestamps without changing this one.
    /// </summary>
    public float Freq { get; private set; }

    public float MinCutoff { get; private set; }

    public float Beta { get; private set; }

    public float DCutoff { get; private set; }

    public Vector2 CurrValueVector2 { get; private set; }

    public Vector2 PrevValueVector2 { get; private set; }

    public Vector3 CurrValueVector3 { get; private set; }

    public Vector3 PrevValueVector3 { get; private set; }

    public Vector4 CurrValueVector4 { get; private set; }

    public Vector4 PrevValueVector4 { get; private set; }

    public Quaternion CurrValueQuaternion { get; private set; }

    public Quaternion PrevValueQuaternion { get; private set; }

    public void UpdateParams(float freq, float mincutoff, float beta, float dcutoff)
    {
        Freq = freq;
        MinCutoff = mincutoff;
        Beta = beta;
        DCutoff = dcutoff;
        foreach (var f in oneEuroFilters) f.UpdateParams(freq, mincutoff, beta, dcutoff);
    }

    /// <summary>
    /// The scalar filters keep their last outputs, so the first rotation after a reset is still
    /// matched to the old hemisphere and may come back negated.
    /// </summary>
    public void Reset()
    {
        foreach (var f in oneEuroFilters) f.Reset();
    }

    public Vector2 Filter(Vector2 value, float timestamp = OneEuroFilter.NoTimestamp)
    {
        Check(typeof(Vector2));
        PrevValueVector2 = CurrValueVector2;
        CurrValueVector2 = new Vector2(Component(0, value.X, timestamp), Component(1, value.Y, timestamp));
        return CurrValueVector2;
    }

    public Vector3 Filter(Vector3 value, float timestamp = OneEuroFilter.NoTimestamp)
    {
        Check(typeof(Vector3));
        PrevValueVector3 = CurrValueVector3;
        // With T as Vector2, X and Y are smoothed here and Z comes back raw.
        CurrValueVector3 = new Vector3(
            Component(0, value.X, timestamp), Component(1, value.Y, timestamp), Component(2, value.Z, timestamp));
        return CurrValueVector3;
    }

    public Vector4 Filter(Vector4 value, float timestamp = OneEuroFilter.NoTimestamp)
    {
        Check(typeof(Vector4));
        PrevValueVector4 = CurrValueVector4;
        CurrValueVector4 = FilterFour(value, timestamp);
        return CurrValueVector4;
    }

    public Quaternion Filter(Quaternion value, float timestamp = OneEuroFilter.NoTimestamp)
    {
        Check(typeof(Quaternion));
        PrevValueQuaternion = CurrValueQuaternion;
        var input = new Vector4(value.X, value.Y, value.Z, value.W);
        if (oneEuroFilters.Length == 4)
        {
            // These must be read before FilterFour runs, which overwrites them with the new
            // outputs.
            var last = new Vector4(
                oneEuroFilters[0].CurrValue, oneEuroFilters[1].CurrValue, oneEuroFilters[2].CurrValue, oneEuroFilters[3].CurrValue);
            // For unit vectors the squared distance is 2 - 2·dot, so above 2 means a negative dot
            // product. Last (0,0,0,1) and input (0,0,0,-1) give 4, so the input is flipped. Before
            // the first sample the last output is zero, the distance is at most 1, and nothing
            // flips.
            if ((Unit(last) - Unit(input)).LengthSquared() > 2f) input = -input;
        }
        var r = FilterFour(input, timestamp);
        CurrValueQuaternion = new Quaternion(r.X, r.Y, r.Z, r.W);
        return CurrValueQuaternion;
    }

    private Vector4 FilterFour(Vector4 v, float timestamp) => new(
        Component(0, v.X, timestamp), Component(1, v.Y, timestamp), Component(2, v.Z, timestamp), Component(3, v.W, timestamp));

    /// <summary>
    /// Filters component <paramref name="i"/>. A filter declared for fewer components than the
    /// call brings passes the rest through, so a kind mismatch is logged but never crashes.
    /// </summary>
    private float Component(int i, float value, float timestamp) =>
        i < oneEuroFilters.Length ? oneEuroFilters[i].Filter(value, timestamp) : value;

    /// <summary>
    /// Only logs; the caller carries on filtering after a mismatch.
    /// </summary>
    private static void Check(Type called)
    {
        if (called != typeof(T))
            Runtime.CurrentOrNull?.Log.Error("WARNING! Type mismatch " + called.Name + ", but declared as " + typeof(T).Name);
    }

    /// <summary>
    /// A zero vector stays zero, which avoids the NaN that dividing by its length would give.
    /// </summary>
    private static Vector4 Unit(Vector4 v)
    {
        float length = v.Length();
        return length > 0f ? v / length : Vector4.Zero;
    }

    private static int Components(Type t) =>
        t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : t == typeof(Vector4) || t == typeof(Quaternion) ? 4 : 0;
}
