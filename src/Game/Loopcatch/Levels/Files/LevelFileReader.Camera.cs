/*
 * Reads a level's optional camera settings into a CameraFraming, keeping the default for whatever
 * is absent or rejected. ReadCamera passes pitch and panel size through the shared Float check,
 * and the three-part offset through its own Offset check. A bad value adds a problem to the
 * reader's list instead of stopping the read, so the platforms that follow are still checked.
 */
using System.Numerics;
using System.Text.Json;

namespace Loopcatch.Levels.Files;

public static partial class LevelFileReader
{
    private sealed partial class Reader
    {
        /// <summary>The optional "camera" object: "offset" [x, y, z] of the world camera from the player, "pitch" its
        /// downward tilt in degrees, "panelSize" half the world height the top-down panel shows.</summary>
        private CameraFraming ReadCamera(JsonElement root)
        {
            var def = CameraFraming.Default;
            // A level without a camera is normal, so nothing is reported here.
            if (!root.TryGetProperty("camera", out var cam)) return def;
            if (cam.ValueKind != JsonValueKind.Object)
            {
                Add("camera", $"must be an object with offset, pitch or panelSize, not {Describe(cam)}");
                return def;
            }
            CheckFields(cam, CameraFields, "camera");
            var offset = def.Offset;
            // The offset is taken whole or not at all: in [0, 40, -4] the y breaks its limit of
            // 30, Offset returns null and the default (0, 8, -4) is used.
            if (cam.TryGetProperty("offset", out var o)) offset = Offset(o) ?? def.Offset;
            // Pitch and panel size fall back separately: a pitch of 70 is reported and becomes 34,
            // while a valid panelSize beside it is kept.
            var pitch = Float(cam, "pitch", "camera", required: false, CameraFraming.MinPitch, CameraFraming.MaxPitch, def.Pitch,
                "degrees of downward tilt");
            var size = Float(cam, "panelSize", "camera", required: false, CameraFraming.MinPanelSize, CameraFraming.MaxPanelSize, def.PanelSize,
                "(half the height the top-down panel shows; smaller cuts off the platform's sides)");
            return new CameraFraming(offset, pitch, size);
        }

        private Vector3? Offset(JsonElement o)
        {
            const string Where = "camera, offset";
            if (o.ValueKind != JsonValueKind.Array || o.GetArrayLength() != 3)
            {
                Add(Where, $"must be a list of three numbers [x, y, z] (across, up, along the walk; z behind the player is negative), not {Describe(o)}");
                return null;
            }
            var v = new float[3];
            // A bad component only clears this flag, so the loop goes on and one read reports
            // faults in x, y and z together.
            var ok = true;
            var names = new[] { "x", "y", "z" };
            var min = new[] { CameraFraming.MinOffsetX, CameraFraming.MinOffsetY, CameraFraming.MinOffsetZ };
            var max = new[] { CameraFraming.MaxOffsetX, CameraFraming.MaxOffsetY, CameraFraming.MaxOffsetZ };
            var i = 0;
            foreach (var e in o.EnumerateArray())
            {
                // The kind is tested first because TryGetDouble throws on anything but a JSON
                // number; the finite test catches a literal too large for a double, which can
                // parse as infinity.
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d))
                {
                    Add(Where, $"{names[i]} is {Describe(e)}, not a number");
                    ok = false;
                }
                else if (d < min[i] || d > max[i])
                {
                    Add(Where, $"{names[i]} {d:0.###} is out of range; use {min[i]:0.##} to {max[i]:0.##}" +
                        (i == 2 ? " (the camera stays behind the player)" : ""));
                    ok = false;
                }
                else v[i] = (float)d;
                i++;
            }
            return ok ? new Vector3(v[0], v[1], v[2]) : null;
        }
    }
}
