namespace Lanesplit.Platform;

/// <summary>Finds UI buttons under the pointer or by name. (The UI layer replaces this first cut.)</summary>
internal static class UiHitTest
{
    public static bool Click(string objectName) => false;
    public static bool Press(string objectName) => false;
    public static bool Release(string objectName) => false;
}
