/*
 * Checks the observable int and float properties: when SetValue notifies, what handlers see, and
 * how subscriptions are added and removed. An unchanged value is skipped unless the call is
 * forced. Tests record notifications in lists or in a Counter, so both their number and their
 * order can be compared.
 */
using Core;

namespace Game.Tests;

public sealed class PropertyTests
{
    [Fact]
    public void Int_property_starts_with_both_values_equal()
    {
        var p = new IntProperty(5);
        Assert.Equal((5, 5), (p.Value, p.PreviousValue));
    }

    /// <summary>
    /// Setting 7 over 7 by force still notifies and makes the previous value 7, while an unforced 5
    /// over 5 leaves everything as it was.
    /// </summary>
    [Theory]
    // start, new value, force, expected previous, events expected
    [InlineData(5, 5, false, 5, false)]
    [InlineData(5, 7, false, 5, true)]
    [InlineData(7, 7, true, 7, true)]
    [InlineData(5, 7, true, 5, true)]
    [InlineData(0, -3, false, 0, true)]
    public void IntPropertySetValue(int start, int newValue, bool force, int expectedPrevious, bool notifies)
    {
        var p = new IntProperty(start);
        var seen = new List<string>();
        p.OnValueChanged += v => seen.Add("value:" + v);
        // The general event passes the property itself, and any other object would add a suffix
        // and fail the comparison. The shared list also fixes the order: the value event comes
        // first.
        p.OnGeneralValueChanged += prop => seen.Add("general:" + prop.Value + (ReferenceEquals(prop, p) ? "" : "(other)"));

        p.SetValue(newValue, force);

        Assert.Equal(notifies ? newValue : start, p.Value);
        Assert.Equal(expectedPrevious, p.PreviousValue);
        Assert.Equal(notifies ? ["value:" + newValue, "general:" + newValue] : Array.Empty<string>(), seen);
    }

    [Fact]
    public void Skipped_set_value_leaves_previous_value_alone()
    {
        var p = new IntProperty(1);
        p.SetValue(4, false);
        // If this repeated set were not skipped, the previous value would become 4 instead of
        // staying 1.
        p.SetValue(4, false);
        Assert.Equal((4, 1), (p.Value, p.PreviousValue));
    }

    [Fact]
    public void Handler_sees_new_value_and_previous_value_in_place()
    {
        var p = new IntProperty(5);
        (int value, int previous) seen = default;
        p.OnValueChanged += _ => seen = (p.Value, p.PreviousValue);
        p.SetValue(9, false);
        Assert.Equal((9, 5), seen);
    }

    [Fact]
    public void Nested_set_value_does_not_change_what_later_handlers_of_the_round_receive()
    {
        var p = new IntProperty(0);
        var received = new List<int>();
        // Setting 1 reaches this handler first, and it sets 2 at once. The nested round gives 2 to
        // the second handler, then the outer round resumes and still gives it 1, hence 2 before 1.
        // The check on v stops the handler from starting further rounds.
        p.OnValueChanged += v => { if (v == 1) p.SetValue(2, false); };
        p.OnValueChanged += received.Add;
        p.SetValue(1, false);
        Assert.Equal([2, 1], received);
        Assert.Equal(2, p.Value);
    }

    /// <summary>
    /// Uses named methods, so the same handler can be subscribed twice and removed through a newly
    /// built delegate.
    /// </summary>
    private sealed class Counter
    {
        public int Calls;
        public void OnInt(int _) => Calls++;
        public void OnFloat(float _) => Calls++;
    }

    [Fact]
    public void Handler_lists_follow_the_hub_rules()
    {
        var p = new IntProperty(0);
        var c = new Counter();
        p.OnValueChanged += c.OnInt;
        // A repeated subscription is kept, so one change makes two calls. Each removal takes away
        // one of them: the next change brings the total to 3, and after the second removal it
        // stays there.
        p.OnValueChanged += c.OnInt;
        p.SetValue(1, false);
        Assert.Equal(2, c.Calls);
        p.OnValueChanged -= new Action<int>(c.OnInt); // built anew: still equal
        p.SetValue(2, false);
        Assert.Equal(3, c.Calls);
        p.OnValueChanged -= c.OnInt;
        p.SetValue(3, false);
        Assert.Equal(3, c.Calls);
    }

    [Fact]
    public void Property_without_subscribers_changes_silently()
    {
        var i = new IntProperty(1);
        i.SetValue(2, true);
        var f = new FloatProperty();
        f.SetValue(2.5f, false);
        Assert.Equal((2, 1, 2.5f), (i.Value, i.PreviousValue, f.Value));
    }

    /// <summary>
    /// A fresh float property holds 0, so setting 0 notifies only when forced, while NaN counts as
    /// a change without force.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(0f, true, true)]
    [InlineData(0.25f, false, true)]
    [InlineData(float.NaN, false, true)]
    public void Float_property_set_value_from_fresh(float newValue, bool force, bool notifies)
    {
        var f = new FloatProperty();
        Assert.Equal(0f, f.Value);
        var received = new List<float>();
        f.OnValueChanged += received.Add;
        f.SetValue(newValue, force);
        Assert.Equal(notifies ? [newValue] : Array.Empty<float>(), received);
    }

    /// <summary>
    /// NaN is not equal to itself under the float comparison operators, so setting it twice counts
    /// as two changes.
    /// </summary>
    [Fact]
    public void Float_property_NaN_always_notifies()
    {
        var f = new FloatProperty();
        var c = new Counter();
        f.OnValueChanged += c.OnFloat;
        f.SetValue(float.NaN, false);
        f.SetValue(float.NaN, false);
        Assert.Equal(2, c.Calls);
    }
}
