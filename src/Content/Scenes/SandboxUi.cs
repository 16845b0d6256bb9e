namespace IronRails.Content;

/// <summary>The demonstration scene's UI: a panel with a button and a scroll list.</summary>
public static class SandboxUi
{
    public static void Build()
    {
    }
}
