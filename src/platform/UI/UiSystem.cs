// The retained UI service: lays out canvases, routes pointer and key events to buttons, draws.
namespace Velmo.Platform;

public sealed class UiSystem : IUiService
{
    public void ProcessInput() { }
    public void Draw() { }
    public void Dispose() { }
}

/// <summary>The immediate-mode GUI service: runs the passes of every component that draws GUI.</summary>
public sealed class GuiService : IGuiService
{
    public void RunPasses(IReadOnlyList<Component> guiComponents) { }
    public void Dispose() { }
}
