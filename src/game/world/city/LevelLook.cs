// The sky, fog and sunlight of one level. Sits on the level's root, so the look changes when level
// setup shows the level, and the scene-wide settings go back to what they were when it is hidden.
using System.Numerics;
using Velmo.Game.Play.Course;
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.World.City;

/// <summary>
/// Puts one level's sky, fog, ambient light and sun into the scene-wide settings while it is
/// enabled, and restores the earlier values when disabled. Set only fills the fields, so it must
/// run before OnEnable to show. Each look saves what it found, so two enabled at once have to be
/// disabled in reverse order.
/// </summary>
public sealed class LevelLook : Component
{
    public Color skyTop, skyHorizon, fogColor, ambientLight, sunColor = Color.white;
    public float fogStart = 80f, fogEnd = 320f, sunIntensity = 1f;
    public Vector3 sunDirection = new(-0.4f, -1f, -0.3f);
    public Light? sun;

    /// <summary>
    /// True only between OnEnable and OnDisable, while the old values below are valid.
    /// </summary>
    private bool saved;
    private Color oldTop, oldHorizon, oldFog, oldAmbient, oldSunColor;
    private float oldStart, oldEnd, oldIntensity;
    private Vector3 oldDirection;
    private Quaternion oldSunRotation;

    public void Set(Look look)
    {
        skyTop = look.SkyTop; skyHorizon = look.SkyHorizon; fogColor = look.Fog; ambientLight = look.Ambient;
        fogStart = look.FogStart; fogEnd = look.FogEnd; sunColor = look.Sun; sunIntensity = look.SunIntensity;
        // The direction must not be zero, which would normalise to NaN.
        sunDirection = Vector3.Normalize(look.SunDirection);
    }

    protected override void OnEnable()
    {
        // Everything is read before the first write, or the level's own values would be saved as
        // the old ones.
        oldTop = RenderSettings.skyTop; oldHorizon = RenderSettings.skyHorizon; oldFog = RenderSettings.fogColor;
        oldAmbient = RenderSettings.ambientLight; oldStart = RenderSettings.fogStart; oldEnd = RenderSettings.fogEnd;
        oldDirection = RenderSettings.sunDirection;
        RenderSettings.skyTop = skyTop; RenderSettings.skyHorizon = skyHorizon; RenderSettings.fogColor = fogColor;
        RenderSettings.ambientLight = ambientLight; RenderSettings.fogStart = fogStart; RenderSettings.fogEnd = fogEnd;
        RenderSettings.fog = true;
        RenderSettings.sunDirection = sunDirection;
        if (sun.Exists())
        {
            oldSunColor = sun!.color; oldIntensity = sun.intensity; oldSunRotation = sun.transform.rotation;
            sun.color = sunColor; sun.intensity = sunIntensity;
            sun.transform.rotation = Transform.LookRotation(sunDirection, Vector3.UnitY);
        }
        saved = true;
    }

    protected override void OnDisable()
    {
        // Without saved values a restore would write empty defaults over the scene's settings.
        if (!saved) return;
        saved = false;
        RenderSettings.skyTop = oldTop; RenderSettings.skyHorizon = oldHorizon; RenderSettings.fogColor = oldFog;
        RenderSettings.ambientLight = oldAmbient; RenderSettings.fogStart = oldStart; RenderSettings.fogEnd = oldEnd;
        RenderSettings.sunDirection = oldDirection;
        // Checked again, as the light may have been destroyed since OnEnable.
        if (sun.Exists())
        {
            sun!.color = oldSunColor; sun.intensity = oldIntensity; sun.transform.rotation = oldSunRotation;
        }
    }
}
