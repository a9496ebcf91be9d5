/*
 * Builds each country's scenery out of coloured primitives: one landmark through Statue and one
 * set of street props through Poster. Both pick by country, and their last arm catches Germany
 * together with any value not listed. A call makes a fresh parentless root and hangs the parts on
 * it, and the caller gets that root back to place. Statues are measured from Square, posters from
 * the ground height and the street constants in StreetModels, so a change there moves the scenery
 * with it. Parts are placed by their centres, so something resting on a surface is lifted by half
 * its height.
 */
using System.Numerics;
using AulaArcade.Engine;
using static AulaArcade.Content.ModelKit;
using Country = AulaArcade.Games.CountryRunner.Game2_GameController.Country;

namespace AulaArcade.Games.CountryRunner;

/// <summary>
/// The statue and the posters of each country, placed like the street pieces (origin 2.195 below the running
/// surface, covering the 30 units ahead). The statues stand on the square of the country's last section: Big Ben,
/// the Statue of Liberty, the Eiffel Tower, Christ the Redeemer, Cartagena's clock tower and the Brandenburg Gate.
/// The posters are the country's flags on the lamp posts and a street piece of the country.
/// </summary>
public static class CountryModels
{
    private static readonly float G = StreetModels.Ground;
    /// <summary>
    /// The ground point under the middle of a statue. Builders add their heights to it, so y = 0 in
    /// their offsets means street level, not the root's origin.
    /// </summary>
    private static Vector3 Square => new(StreetModels.StatueX, G, StreetModels.StatueZ);

    /// <summary>
    /// Makes the root as well as the base, so a builder that calls this must not create its own
    /// node. The root stays at its origin and only the parts are moved to Square; a builder then
    /// has to raise its own base point by the same height it passes here.
    /// </summary>
    private static GameObject Plinth(string name, float width, float height, Color colour)
    {
        var root = Node(null, name);
        Box(root.Transform, "Plinth", colour, Square + new Vector3(0, height / 2, 0), new Vector3(width, height, width));
        // The step is 0.3 high and centred at 0.15, so it rests on the ground. The extra 1.2 of
        // width leaves a ledge of 0.6 on each side of the plinth.
        Box(root.Transform, "Step", Darker(colour, 0.9f), Square + new Vector3(0, 0.15f, 0), new Vector3(width + 1.2f, 0.3f, width + 1.2f));
        return root;
    }

    public static GameObject Statue(Country country) => country switch
    {
        Country.UK => BigBen(),
        Country.USA => Liberty(),
        Country.France => Eiffel(),
        Country.Brazil => Redeemer(),
        Country.Colombia => ClockTower(),
        _ => BrandenburgGate(),
    };

    private static GameObject BigBen()
    {
        var stone = Rgb(0xD8, 0xC0, 0x86);
        var root = Plinth("StatueUK", 4.4f, 1f, Darker(stone, 0.85f));
        var t = root.Transform;
        // The top of the plinth: the 1 must equal the height given to Plinth, or the tower floats
        // or sinks. From here the tower fills 0 to 18 and the belfry 18 to 22.
        var b = Square + new Vector3(0, 1, 0);
        Box(t, "Tower", stone, b + new Vector3(0, 9, 0), new Vector3(3.4f, 18, 3.4f));
        Box(t, "Belfry", Darker(stone, 0.92f), b + new Vector3(0, 20, 0), new Vector3(3.8f, 4, 3.8f));
        // Clocks go on the -Z and -X sides alone. The belfry is 3.8 wide, so its wall is at 1.9,
        // and a disc 0.12 thick centred at 1.95 reaches from 1.89 to 2.01: its back is sunk in the
        // wall and its face stands clear.
        foreach (var face in new[] { new Vector3(0, 0, -1.95f), new Vector3(-1.95f, 0, 0) })
        {
            // A column stands along Y, so it is tipped about X to face along Z, or about Z to face
            // along X. A new face on another axis needs its own angle here.
            var euler = face.Z != 0 ? new Vector3(90, 0, 0) : new Vector3(0, 0, 90);
            Column(t, "Clock", Rgb(0xF8, 0xF2, 0xDC), b + new Vector3(0, 20, 0) + face, 2.6f, 0.12f, euler, emissive: true);
            // Scaling the face offset by 1.04 puts the hands at 2.028, slightly further out than
            // the disc, so that they are not hidden inside it.
            Box(t, "Hand", Rgb(0x2A, 0x22, 0x18), b + new Vector3(0, 20.4f, 0) + face * 1.04f, new Vector3(0.12f, 0.9f, 0.12f));
            Box(t, "Hand", Rgb(0x2A, 0x22, 0x18), b + new Vector3(0.3f, 20f, 0) + face * 1.04f, new Vector3(0.7f, 0.1f, 0.1f));
        }
        Box(t, "Gallery", Rgb(0xC8, 0xA8, 0x5A), b + new Vector3(0, 22.4f, 0), new Vector3(3.4f, 1.2f, 3.4f));
        Shape(t, "Spire", Primitive.Cone, Rgb(0x4A, 0x5A, 0x6A), b + new Vector3(0, 25.5f, 0), new Vector3(3.2f, 5f, 3.2f));
        Ball(t, "Finial", Rgb(0xE8, 0xC0, 0x40), b + new Vector3(0, 28.2f, 0), 0.5f);
        return root;
    }

    private static GameObject Liberty()
    {
        var green = Rgb(0x74, 0xB8, 0xA0);
        var root = Plinth("StatueUSA", 5f, 5f, Rgb(0xC8, 0xBC, 0xA8));
        var t = root.Transform;
        // Matches the plinth height of 5; the pedestal, 3 high and centred at 1.5, starts exactly
        // on it.
        var b = Square + new Vector3(0, 5, 0);
        Box(t, "Pedestal", Rgb(0xD6, 0xCC, 0xB8), b + new Vector3(0, 1.5f, 0), new Vector3(3.4f, 3f, 3.4f));
        Shape(t, "Robe", Primitive.Cone, green, b + new Vector3(0, 5.6f, 0), new Vector3(3f, 6.5f, 3f));
        Shape(t, "Body", Primitive.Capsule, green, b + new Vector3(0, 7.3f, 0), new Vector3(1.6f, 2.2f, 1.4f));
        Ball(t, "Head", green, b + new Vector3(0, 9.9f, 0), 1.1f);
        // Seven rays fan out over the -Z side, 24 degrees apart from -72 to 72. The same angle
        // gives both the offset and the tilt, so each ray points away from the head: k = 3 gives a
        // = 0 and a tilt of -70 about X alone, while k = 6 gives a = 72 and a tilt of about -22
        // about X and -67 about Z.
        for (var k = 0; k < 7; k++)
        {
            var a = (k - 3) * 24f;
            var dir = new Vector3(MathF.Sin(a * MathF.PI / 180f), 0.35f, -MathF.Cos(a * MathF.PI / 180f));
            Shape(t, "Ray", Primitive.Cone, green, b + new Vector3(0, 10.3f, 0) + dir * 0.6f, new Vector3(0.18f, 0.8f, 0.18f),
                new Vector3(-70 * MathF.Cos(a * MathF.PI / 180f), 0, -70 * MathF.Sin(a * MathF.PI / 180f)));
        }
        // The 12 degree turn about Z leans the top of the arm towards -X, where the torch and
        // flame sit at x = -1.2. Move the three together.
        Shape(t, "Arm", Primitive.Capsule, green, b + new Vector3(-0.8f, 10.6f, 0), new Vector3(0.45f, 1.7f, 0.45f), new Vector3(0, 0, 12));
        Box(t, "Torch", Rgb(0xC8, 0xA0, 0x40), b + new Vector3(-1.2f, 12.6f, 0), new Vector3(0.5f, 0.6f, 0.5f));
        Ball(t, "Flame", Rgb(0xFF, 0xB0, 0x2E), b + new Vector3(-1.2f, 13.2f, 0), new Vector3(0.7f, 1f, 0.7f), emissive: true);
        Box(t, "Tablet", green, b + new Vector3(0.9f, 7.5f, -0.5f), new Vector3(0.3f, 1.4f, 1f), new Vector3(0, 0, -10));
        return root;
    }

    private static GameObject Eiffel()
    {
        var iron = Rgb(0x7A, 0x5E, 0x46);
        var root = Node(null, "StatueParis");
        var t = root.Transform;
        // No plinth here, so heights count from the ground itself and the four feet carry the
        // tower.
        var b = Square;
        // The sign pairs mirror one leg into the four corners, so a change to the numbers in the
        // loop keeps the tower symmetrical.
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var foot = b + new Vector3(sx * 4.2f, 0, sz * 4.2f);
            Box(t, "Leg", iron, foot + new Vector3(-sx * 1.3f, 4f, -sz * 1.3f), new Vector3(0.8f, 8.6f, 0.8f), new Vector3(sz * 18, 0, -sx * 18));
            Box(t, "Foot", Rgb(0xB8, 0xAA, 0x98), foot + new Vector3(0, 0.3f, 0), new Vector3(1.4f, 0.6f, 1.4f));
        }
        Box(t, "First floor", iron, b + new Vector3(0, 8f, 0), new Vector3(6.4f, 0.8f, 6.4f));
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Box(t, "Upper leg", iron, b + new Vector3(sx * 1.5f, 12.5f, sz * 1.5f), new Vector3(0.55f, 8.6f, 0.55f), new Vector3(sz * 10, 0, -sx * 10));
        Box(t, "Second floor", iron, b + new Vector3(0, 16.6f, 0), new Vector3(3.4f, 0.6f, 3.4f));
        // The mast runs from 16.75 to 26.25. Its lower end is sunk 0.15 into the second floor,
        // whose top is at 16.9, so no gap shows at the joint.
        Box(t, "Mast", iron, b + new Vector3(0, 21.5f, 0), new Vector3(1.1f, 9.5f, 1.1f));
        Shape(t, "Top", Primitive.Cone, iron, b + new Vector3(0, 27.2f, 0), new Vector3(0.9f, 2f, 0.9f));
        // The arch under the first floor.
        Shape(t, "Arch", Primitive.Cylinder, iron, b + new Vector3(0, 6.4f, -3.6f), new Vector3(5.4f, 0.5f, 2.6f), new Vector3(90, 0, 0));
        return root;
    }

    private static GameObject Redeemer()
    {
        var stone = Rgb(0xEC, 0xEC, 0xE4);
        var root = Node(null, "StatueBrazil");
        var t = root.Transform;
        var b = Square;
        // Centred 1.5 below the ground and 9 high, the ball shows only its cap, which rises 3
        // above the street.
        Ball(t, "Hill", Rgb(0x3E, 0x9A, 0x4A), b + new Vector3(0, -1.5f, 0), new Vector3(11, 9, 11));
        Ball(t, "Rock", Rgb(0x6E, 0x7A, 0x66), b + new Vector3(0, 2.2f, 0), new Vector3(4.5f, 3f, 4.5f));
        // The rock reaches 3.7, so starting the figure at 3.4 buries the foot of the pedestal in
        // it. A flat base placed right at the curved top would show a gap round its edge.
        var f = b + new Vector3(0, 3.4f, 0);
        Box(t, "Pedestal", Rgb(0xD0, 0xCC, 0xC0), f + new Vector3(0, 1f, 0), new Vector3(2f, 2f, 2f));
        Shape(t, "Robe", Primitive.Cylinder, stone, f + new Vector3(0, 5f, 0), new Vector3(1.8f, 6f, 1.5f));
        Shape(t, "Hem", Primitive.Cone, stone, f + new Vector3(0, 3.2f, 0), new Vector3(2.4f, 2.4f, 2f));
        // One box 9 wide makes both arms, passing through the robe.
        Box(t, "Arms", stone, f + new Vector3(0, 7.6f, 0), new Vector3(9f, 0.9f, 0.9f));
        Ball(t, "Head", stone, f + new Vector3(0, 9f, 0), 1.1f);
        return root;
    }

    private static GameObject ClockTower()
    {
        var yellow = Rgb(0xF2, 0xC2, 0x3A);
        var root = Plinth("StatueCol", 8f, 0.4f, Rgb(0xC8, 0xB0, 0x90));
        var t = root.Transform;
        // Repeats the plinth height of 0.4, so the gate stands on the slab.
        var b = Square + new Vector3(0, 0.4f, 0);
        Box(t, "Gate", yellow, b + new Vector3(0, 3.5f, 0), new Vector3(7f, 7f, 3f));
        // The arches are dark panels on a solid gate, not openings. The front wall is at z = -1.5,
        // and panels 0.06 thick centred at -1.52 stand out 0.05 from it; flush with the wall, the
        // two surfaces would flicker.
        foreach (var x in new[] { -2.2f, 0f, 2.2f })
            Shape(t, "Arch", Primitive.Cube, Rgb(0x3A, 0x2A, 0x22), b + new Vector3(x, 2f, -1.52f), new Vector3(1.4f, 3.2f, 0.06f));
        Box(t, "Tower", yellow, b + new Vector3(0, 9.5f, 0), new Vector3(3.4f, 5f, 3f));
        Box(t, "Cornice", Color.White, b + new Vector3(0, 7.1f, 0), new Vector3(7.4f, 0.4f, 3.4f));
        // Layered outwards from the tower's wall at -1.5: the disc fills -1.5 to -1.6, and the
        // hand, centred at -1.62, shows in front of it.
        Column(t, "Clock", Color.White, b + new Vector3(0, 10f, -1.55f), 2f, 0.1f, new Vector3(90, 0, 0), emissive: true);
        Box(t, "Hand", Rgb(0x2A, 0x22, 0x18), b + new Vector3(0, 10.3f, -1.62f), new Vector3(0.1f, 0.7f, 0.05f));
        Box(t, "Belfry", Color.White, b + new Vector3(0, 13f, 0), new Vector3(2.6f, 2f, 2.4f));
        Shape(t, "Dome", Primitive.Sphere, Rgb(0xE8, 0x6A, 0x3A), b + new Vector3(0, 14.3f, 0), new Vector3(2.4f, 2f, 2.2f));
        Column(t, "Flagpole", Rgb(0xE0, 0xE0, 0xE0), b + new Vector3(0, 16.5f, 0), 0.12f, 3.4f);
        // Centred 1 to the side and 1.9 wide, the cloth runs from x = 0.05 to 1.95, so its edge
        // meets the pole, whose radius is 0.06.
        Shape(t, "Flag", Primitive.Cube, Color.White, b + new Vector3(1f, 17.4f, 0), new Vector3(1.9f, 1.2f, 0.05f), texture: CountryArt.Flag(Country.Colombia));
        return root;
    }

    private static GameObject BrandenburgGate()
    {
        var stone = Rgb(0xE0, 0xD2, 0xB0);
        var root = Node(null, "StatueGermany");
        var t = root.Transform;
        var b = Square;
        Box(t, "Base", Darker(stone, 0.9f), b + new Vector3(0, 0.3f, 0), new Vector3(13f, 0.6f, 4f));
        // Six columns 2.2 apart run from -5.5 to 5.5, centred on the gate. Each fills 0.6 to 7.6,
        // from the top of the base to 0.1 inside the entablature; another count needs a new start
        // value.
        for (var i = 0; i < 6; i++)
            Column(t, "Column", stone, b + new Vector3(-5.5f + i * 2.2f, 4.1f, 0), 0.9f, 7f);
        Box(t, "Entablature", stone, b + new Vector3(0, 8.2f, 0), new Vector3(13.4f, 1.4f, 4f));
        Box(t, "Attic", Darker(stone, 0.95f), b + new Vector3(0, 9.5f, 0), new Vector3(8f, 1.2f, 3f));
        var bronze = Rgb(0x4E, 0x7A, 0x62);
        Box(t, "Chariot", bronze, b + new Vector3(0, 10.6f, 0), new Vector3(1.6f, 1f, 1.2f));
        // Places the horses at -1.5, -0.5, 0.5 and 1.5, evenly about the chariot, and in front of
        // it on the -Z side.
        for (var i = 0; i < 4; i++)
            Box(t, "Horse", bronze, b + new Vector3(-1.5f + i, 10.7f, -0.9f), new Vector3(0.35f, 1.1f, 1.4f));
        Ball(t, "Goddess", bronze, b + new Vector3(0, 11.8f, 0.2f), new Vector3(0.6f, 1.4f, 0.6f));
        return root;
    }

    // ---------------------------------------------------------------- posters

    public static GameObject Poster(Country country)
    {
        // These names are not the enum's own spellings (France gives "PosterParis", Colombia
        // "PosterCol"), so they cannot be replaced by the value's text.
        var root = Node(null, country switch
        {
            Country.UK => "PosterUK",
            Country.USA => "PosterUSA",
            Country.France => "PosterParis",
            Country.Brazil => "PosterBrazil",
            Country.Colombia => "PosterCol",
            _ => "PosterGermany",
        });
        var t = root.Transform;
        var flag = CountryArt.Flag(country);
        // Holds a single row of flags at z = 15; each further value in the array would add a pair,
        // one on either side of the road.
        foreach (var z in new[] { 15f })
            foreach (var side in new[] { -1f, 1f })
            {
                // A flag on the lamp post, turned to the runner.
                var x = side * (StreetModels.RoadHalf + 0.8f);
                // The outer edge of the cloth lies at x and the rest reaches towards the road. For
                // side = 1 it spans RoadHalf - 0.7 to RoadHalf + 0.8, and side = -1 mirrors this.
                Shape(t, "Flag", Primitive.Cube, Color.White, new Vector3(x - side * 0.75f, G + 3.4f, z + 0.2f), new Vector3(1.5f, 1f, 0.04f), texture: flag);
            }
        // Ground point for the props of whichever country is chosen. They stand along one
        // pavement, spread over z by their own offsets, and -X offsets lead away from the house
        // line.
        var prop = new Vector3(StreetModels.HouseLine - 1.2f, G, 15f);
        switch (country)
        {
            case Country.UK:
                // A local declared in a switch section is in scope for the whole switch, so no
                // other case can declare its own "red".
                var red = Rgb(0xD8, 0x1E, 0x1E);
                Box(t, "Phone box", red, prop + new Vector3(0, 1.3f, 0), new Vector3(1.1f, 2.6f, 1.1f));
                Box(t, "Phone top", red, prop + new Vector3(0, 2.75f, 0), new Vector3(1.25f, 0.3f, 1.25f));
                // The box's side is at -0.55; panes 0.02 thick centred at -0.56 lie right on its
                // outside.
                Box(t, "Panes", Rgb(0xE8, 0xF2, 0xF8), prop + new Vector3(-0.56f, 1.5f, 0), new Vector3(0.02f, 1.6f, 0.8f));
                Box(t, "Post box", red, prop + new Vector3(0, 0.7f, 4f), new Vector3(0.7f, 1.4f, 0.7f));
                break;
            case Country.USA:
                Column(t, "Hydrant", Rgb(0xE0, 0x2A, 0x2A), prop + new Vector3(0, 0.45f, 0), 0.45f, 0.9f);
                Ball(t, "Hydrant top", Rgb(0xE0, 0x2A, 0x2A), prop + new Vector3(0, 0.95f, 0), 0.45f);
                Box(t, "Mailbox", Rgb(0x2A, 0x4A, 0xA8), prop + new Vector3(0, 0.8f, 3.5f), new Vector3(0.8f, 1.2f, 0.9f));
                Box(t, "Sign", Rgb(0x2E, 0x8A, 0x4A), prop + new Vector3(0.3f, 3f, -3f), new Vector3(0.05f, 0.4f, 1.6f));
                break;
            case Country.France:
                foreach (var dz in new[] { -2f, 2f })
                {
                    Column(t, "Table", Rgb(0x3A, 0x3A, 0x3A), prop + new Vector3(0, 0.4f, dz), 0.9f, 0.06f);
                    Column(t, "Leg", Rgb(0x3A, 0x3A, 0x3A), prop + new Vector3(0, 0.2f, dz), 0.08f, 0.4f);
                    // The pole is 2.6 high and centred at 1.3, so it goes up through the table and
                    // ends where the parasol is placed.
                    Column(t, "Parasol pole", Rgb(0xE8, 0xE8, 0xE8), prop + new Vector3(0, 1.3f, dz), 0.08f, 2.6f);
                    Shape(t, "Parasol", Primitive.Cone, Rgb(0xC8, 0x2E, 0x3A), prop + new Vector3(0, 2.6f, dz), new Vector3(2.2f, 0.6f, 2.2f));
                }
                break;
            // Both countries get the two palms; Colombia adds a cart between them below.
            case Country.Brazil:
            case Country.Colombia:
                foreach (var dz in new[] { -3f, 3f })
                {
                    Shape(t, "Trunk", Primitive.Cylinder, Rgb(0x9A, 0x72, 0x4A), prop + new Vector3(0, 2.5f, dz), new Vector3(0.35f, 5f, 0.35f), new Vector3(0, 0, 6));
                    for (var k = 0; k < 5; k++)
                    {
                        // Five fronds 72 degrees apart close the circle. The angle sets both
                        // offset and tilt, so each leans outwards: k = 0 moves it 1 along +X and
                        // tips it -65 about Z.
                        var a = k * 72f;
                        Shape(t, "Frond", Primitive.Capsule, Rgb(0x3E, 0xA8, 0x4A), prop + new Vector3(0.25f, 5f, dz) +
                            new Vector3(MathF.Cos(a * MathF.PI / 180) * 1f, -0.2f, MathF.Sin(a * MathF.PI / 180) * 1f),
                            new Vector3(0.4f, 1.1f, 0.15f), new Vector3(MathF.Sin(a * MathF.PI / 180) * 65, 0, -MathF.Cos(a * MathF.PI / 180) * 65));
                    }
                }
                // The cart's roof spans 1.2 either way along z, which keeps it clear of the trunks
                // at -3 and 3.
                if (country == Country.Colombia)
                {
                    Box(t, "Coffee cart", Rgb(0x6A, 0x40, 0x22), prop + new Vector3(0, 0.7f, 0), new Vector3(1f, 1f, 1.8f));
                    Shape(t, "Cart roof", Primitive.Cone, Rgb(0xFC, 0xD1, 0x16), prop + new Vector3(0, 2.2f, 0), new Vector3(2f, 0.6f, 2.4f));
                    Column(t, "Cart pole", Rgb(0xE8, 0xE8, 0xE8), prop + new Vector3(0, 1.6f, 0), 0.08f, 1.2f);
                }
                break;
            default:
                Box(t, "Bench", Rgb(0x8A, 0x5A, 0x30), prop + new Vector3(0, 0.45f, 0), new Vector3(0.8f, 0.1f, 3f));
                Box(t, "Table", Rgb(0x8A, 0x5A, 0x30), prop + new Vector3(-0.8f, 0.75f, 0), new Vector3(0.8f, 0.1f, 3f));
                Column(t, "Sign post", Rgb(0x4A, 0x30, 0x20), prop + new Vector3(0, 1.6f, 3.2f), 0.1f, 3.2f);
                // Turned 90 degrees about Z, the flat disc faces across the street instead of up.
                Shape(t, "Pretzel", Primitive.Cylinder, Rgb(0xC8, 0x8A, 0x3A), prop + new Vector3(-0.4f, 3f, 3.2f), new Vector3(1f, 0.15f, 1f), new Vector3(0, 0, 90));
                break;
        }
        return root;
    }
}
