namespace Odonata.Engine.UI;

/// <summary>
/// Clips everything below this element to its rectangle, and the pointer too: a part of a child
/// outside the mask can be neither seen nor hit. Masks inside masks clip to where they overlap.
/// A turned mask clips to the upright box around it.
/// </summary>
public sealed class RectMask : Component
{
}
