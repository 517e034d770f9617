/*
 * Pins the contents of CarCatalogue and the two rules that pick a body material from car, colour,
 * decal and flag indices. The rule test passes the same indices to BodyMaterialFor, the level's
 * rule, and to GarageBodyMaterialFor, and its local Check turns a Wears value into the assertions
 * for that outcome. Liveries and garage paints are shared static objects, so the tests compare
 * references to tell them from a car's own paint.
 */
using Skyway.Engine.Rendering;
using Skyway.Game.Garage;

namespace Skyway.Game.Tests.Cars;

[Collection("app")]
public sealed class CarCatalogueTests
{
    /// <summary>
    /// OwnPaint is a material belonging to one car, passed in or freshly made; GaragePaint is the
    /// shared CarsMatt entry for that car, tinted in place.
    /// </summary>
    public enum Wears { Decal, Flag, OwnPaint, GaragePaint }

    [Fact]
    public void Every_category_has_the_default_and_ten_items_and_each_car_its_own_paint_and_mirror()
    {
        // Eleven entries are index 0, the default, plus items 1 to 10, so each list accepts the
        // same index range.
        Assert.Equal(11, CarCatalogue.CarColors.Length);
        Assert.Equal(11, CarCatalogue.Carmirrors.Length);
        Assert.Equal(11, CarCatalogue.CarsMattFlag.Length);
        Assert.Equal(11, CarCatalogue.Rims.Count);
        Material[][] decals = [CarCatalogue.DecalsCar1, CarCatalogue.DecalsCar2, CarCatalogue.DecalsCar3, CarCatalogue.DecalsCar4, CarCatalogue.DecalsCar5];
        for (int n = 1; n <= 5; n++)
        {
            // DecalsCar counts cars from 1, unlike the zero-based arrays and the car index that
            // the material rules take.
            Assert.Same(decals[n - 1], CarCatalogue.DecalsCar(n));
            Assert.Equal(11, decals[n - 1].Length);
            Assert.All(decals[n - 1], m => Assert.NotNull(m.Texture));
        }
        Assert.Equal(5, CarCatalogue.CarsMatt.Length);
        Assert.Equal(5, CarCatalogue.CarsMattMirror.Length);
        Assert.Equal(5, CarCatalogue.CarsMatt.Distinct().Count());
        // Entry c is a material slot on car c's body. The two tables differ for each car, so paint
        // and mirror do not land in the same slot.
        Assert.Equal([1, 0, 2, 3, 2], CarCatalogue.BodySlot);
        Assert.Equal([3, 3, 3, 2, 0], CarCatalogue.MirrorSlot);
    }

    [Fact]
    public void Each_decal_and_flag_is_painted_differently()
    {
        // Hashing the pixels compares the pictures themselves, so two separate materials with the
        // same image would count as one and fail the distinct counts.
        static string Fingerprint(Material m) => Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(m.Texture!.Pixels));
        Assert.Equal(11, CarCatalogue.CarsMattFlag.Select(Fingerprint).Distinct().Count());
        for (int n = 1; n <= 5; n++) Assert.Equal(11, CarCatalogue.DecalsCar(n).Select(Fingerprint).Distinct().Count());
        // The stock liveries are each car's own.
        Assert.Equal(5, Enumerable.Range(1, 5).Select(n => Fingerprint(CarCatalogue.DecalsCar(n)[0])).Distinct().Count());
    }

    // car, colour, decal, flag; then what the level puts in the body slot and what the garage does.
    [Theory]
    [InlineData(0, 0, 0, 0, Wears.Decal, 0, Wears.Decal, 0)]       // nothing chosen wears decal 0, in both
    [InlineData(2, 0, 4, 0, Wears.Decal, 4, Wears.Decal, 4)]
    [InlineData(0, 0, 0, 3, Wears.Flag, 3, Wears.Flag, 3)]
    [InlineData(3, 5, 0, 0, Wears.OwnPaint, 5, Wears.GaragePaint, 5)]
    [InlineData(1, 5, 4, 0, Wears.OwnPaint, 5, Wears.Flag, 0)]     // colour bought over a decal: the two rules part
    [InlineData(2, 3, 0, 6, Wears.OwnPaint, 3, Wears.Flag, 6)]
    [InlineData(4, 0, 4, 3, Wears.OwnPaint, 0, Wears.Flag, 3)]     // decal and flag both set, no colour
    [InlineData(4, 10, 10, 10, Wears.OwnPaint, 10, Wears.Flag, 10)]
    public void The_body_slot_follows_the_level_rules_and_the_garage_rules(
        int car, int color, int decal, int flag, Wears level, int levelItem, Wears garage, int garageItem)
    {
        // In these rows the level wears a decal or flag only if the other two choices are 0, and
        // otherwise the car's own paint. The garage wears paint only when decal and flag are both
        // 0; with a colour and decal 4 but no flag, it falls to flag 0.
        var own = CarCatalogue.NewPaint(car);
        var got = CarCatalogue.BodyMaterialFor(car, color, decal, flag, own);
        Check(level, levelItem, got);
        if (level == Wears.OwnPaint) Assert.Same(own, got);
        // The level tints only the car's own material; shared liveries never change colour.
        Assert.Equal(CarCatalogue.CarColors[color], own.Color);
        Assert.Equal(Color.White, CarCatalogue.DecalsCar(car + 1)[decal].Color);
        Assert.Equal(Color.White, CarCatalogue.CarsMattFlag[flag].Color);

        // The garage paint is shared and keeps the last tint given to it, so its colour is checked
        // right after the call that set it.
        Check(garage, garageItem, CarCatalogue.GarageBodyMaterialFor(car, color, decal, flag));

        void Check(Wears wears, int item, Material m)
        {
            switch (wears)
            {
                case Wears.Decal: Assert.Same(CarCatalogue.DecalsCar(car + 1)[item], m); break;
                case Wears.Flag: Assert.Same(CarCatalogue.CarsMattFlag[item], m); break;
                case Wears.GaragePaint:
                    Assert.Same(CarCatalogue.CarsMatt[car], m);
                    Assert.Equal(CarCatalogue.CarColors[item], m.Color);
                    break;
                default:
                    // With no expected reference to compare, this branch proves that the paint is
                    // not one of the shared garage materials, then checks its tint.
                    Assert.DoesNotContain(m, CarCatalogue.CarsMatt);
                    Assert.Equal(CarCatalogue.CarColors[item], m.Color);
                    break;
            }
        }
    }

    [Fact]
    public void Without_a_material_of_its_own_the_level_rule_makes_a_fresh_tinted_paint()
    {
        // Leaving out the last argument makes the rule create the paint. Both colours are read
        // after both calls, so a shared material would show colour 2 twice and fail.
        var a = CarCatalogue.BodyMaterialFor(1, 7, 0, 0);
        var b = CarCatalogue.BodyMaterialFor(1, 2, 0, 0);
        Assert.NotSame(a, b);
        Assert.Equal(CarCatalogue.CarColors[7], a.Color);
        Assert.Equal(CarCatalogue.CarColors[2], b.Color);
    }

    [Theory]
    [InlineData(5, 0, 0, 0, "car")]
    [InlineData(-1, 0, 0, 0, "car")]
    [InlineData(0, 11, 0, 0, "colour")]
    [InlineData(0, 0, -1, 0, "decal")]
    [InlineData(0, 0, 0, 11, "flag")]
    public void Indices_outside_the_catalogue_are_refused_by_name(int car, int color, int decal, int flag, string what)
    {
        // Each row breaks a single index by the smallest step, such as 5 for five cars or 11 for
        // eleven items, and the message must name that index under both rules.
        var level = Assert.Throws<ArgumentOutOfRangeException>(() => CarCatalogue.BodyMaterialFor(car, color, decal, flag));
        Assert.Contains(what, level.Message);
        var garage = Assert.Throws<ArgumentOutOfRangeException>(() => CarCatalogue.GarageBodyMaterialFor(car, color, decal, flag));
        Assert.Contains(what, garage.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => CarCatalogue.DecalsCar(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => CarCatalogue.DecalsCar(6));
    }
}
