/*
 * Assembles sled and rider as one mesh: Build appends coloured boxes, cylinders and a frustum to a
 * single MeshBuilder, each placed by hand in the model's own frame, with y up and x running side
 * to side.
 */
using System.Numerics;
using Wingrush.Engine;

namespace Wingrush.Game.Toboggan;

/// <summary>The rider on a wooden sled with red runners, sitting up with a bobble hat, facing +z.</summary>
public static class RiderModel
{
    public static Mesh Build()
    {
        var b = new MeshBuilder();
        var wood = Color.Hex(0x9A6434);
        var runner = Color.Hex(0xC8322B);
        var jacket = Color.Hex(0x2F6FD0);
        var trousers = Color.Hex(0x27304A);
        var skin = Color.Hex(0xF0C8A0);
        var hat = Color.Hex(0xD93A3A);
        var scarf = Color.Hex(0xF2C230);

        // Sled: slatted deck on two runners curling up at the front.
        for (int i = 0; i < 4; i++)
            b.AddBox(new Vector3(0, 0.26f, -0.6f + i * 0.38f), new Vector3(0.72f, 0.06f, 0.3f), wood.Scale(0.92f + 0.04f * i), wood);
        // Both runners come from the same numbers, mirrored by the sign of x, so a change in this
        // loop moves left and right alike.
        foreach (float x in new[] { -0.3f, 0.3f })
        {
            b.AddBox(new Vector3(x, 0.05f, -0.05f), new Vector3(0.07f, 0.06f, 1.6f), runner);
            b.AddBox(new Vector3(x, 0.16f, 0.62f), new Vector3(0.07f, 0.2f, 0.06f), runner);
            // The curl ends at y 0.28, z 0.85, the line the crossbar after this loop is drawn
            // along; moving this end means moving the bar with it.
            b.AddCylinder(new Vector3(x, 0.08f, 0.75f), new Vector3(x, 0.28f, 0.85f), 0.04f, 6, runner, runner);
            b.AddBox(new Vector3(x, 0.17f, -0.45f), new Vector3(0.06f, 0.18f, 0.06f), wood.Scale(0.8f));
        }
        b.AddCylinder(new Vector3(-0.32f, 0.28f, 0.85f), new Vector3(0.32f, 0.28f, 0.85f), 0.03f, 6, wood, wood);

        // Rider sitting on the back half, legs forward.
        b.AddBox(new Vector3(0, 0.62f, -0.35f), new Vector3(0.52f, 0.6f, 0.36f), jacket, jacket.Scale(1.1f));
        b.AddBox(new Vector3(-0.14f, 0.38f, 0.12f), new Vector3(0.2f, 0.2f, 0.7f), trousers);
        b.AddBox(new Vector3(0.14f, 0.38f, 0.12f), new Vector3(0.2f, 0.2f, 0.7f), trousers);
        b.AddBox(new Vector3(-0.14f, 0.36f, 0.5f), new Vector3(0.2f, 0.24f, 0.14f), Color.Hex(0x1C1C22));
        b.AddBox(new Vector3(0.14f, 0.36f, 0.5f), new Vector3(0.2f, 0.24f, 0.14f), Color.Hex(0x1C1C22));
        // Arms reaching forward to the steering rope.
        b.AddCylinder(new Vector3(-0.3f, 0.82f, -0.3f), new Vector3(-0.28f, 0.5f, 0.3f), 0.08f, 6, jacket, jacket);
        b.AddCylinder(new Vector3(0.3f, 0.82f, -0.3f), new Vector3(0.28f, 0.5f, 0.3f), 0.08f, 6, jacket, jacket);
        b.AddBox(new Vector3(0, 0.94f, -0.33f), new Vector3(0.4f, 0.1f, 0.32f), scarf);
        // The scarf's loose tail, deliberately off centre; it hangs at the rider's back, since +z
        // is forward.
        b.AddBox(new Vector3(0.16f, 0.8f, -0.54f), new Vector3(0.1f, 0.3f, 0.06f), scarf.Scale(0.95f));
        // Head and bobble hat.
        b.AddCylinder(new Vector3(0, 0.98f, -0.33f), new Vector3(0, 1.22f, -0.33f), 0.15f, 8, skin, skin);
        // The hat starts at 1.2, just under the head's top at 1.22, and its 0.17 radius exceeds
        // the head's 0.15, so it overlaps the head instead of meeting it edge to edge.
        b.AddFrustum(new Vector3(0, 1.2f, -0.33f), new Vector3(0, 1.48f, -0.36f), 0.17f, 0.03f, 8, hat, hat);
        b.AddBox(new Vector3(0, 1.5f, -0.37f), new Vector3(0.1f, 0.1f, 0.1f), Color.White);
        return b.ToMesh("toboggan rider");
    }
}
