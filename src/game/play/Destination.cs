// A marker of a destination spot; the scene data gives it its riders. No behaviour.
using Velmo.Platform;

namespace Velmo.Game.Play;

public sealed class Destination : Component
{
    public GameObject[] swari = Array.Empty<GameObject>();
#pragma warning disable CS0169 // declared scene data that no step reads
    private GameObject? intiateposition;
#pragma warning restore CS0169
}
