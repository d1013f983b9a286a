/*
 * Numbers the blend factors that MWToonMaterial casts to int and stores on materials, so the
 * values must not change. Enums.GetOrderedEnumValues sorts by the order markers and shows the
 * field name where no label exists.
 */
namespace VLQ.UltimateMWToon;

/// <summary>Blend factors of the rendering platform, with their display order and labels.</summary>
public enum BlendFactor
{
    [Enums.Order(1)]
    Zero = 0,
    /// <summary>
    /// Sorts ahead of Zero although its value is higher.
    /// </summary>
    [Enums.Order(0)]
    One = 1,
    [Enums.Order(4)]
    [Enums.Label("Destination Color")]
    DstColor = 2,
    [Enums.Order(2)]
    [Enums.Label("Source Color")]
    SrcColor = 3,
    [Enums.Order(5)]
    [Enums.Label("1 - Destination Color")]
    OneMinusDstColor = 4,
    [Enums.Order(6)]
    [Enums.Label("Source Alpha")]
    SrcAlpha = 5,
    [Enums.Order(3)]
    [Enums.Label("1 - Source Color")]
    OneMinusSrcColor = 6,
    [Enums.Order(8)]
    [Enums.Label("Destination Alpha")]
    DstAlpha = 7,
    [Enums.Order(9)]
    [Enums.Label("1 - Destination Alpha")]
    OneMinusDstAlpha = 8,
    [Enums.Order(7)]
    [Enums.Label("1 - Source Alpha")]
    OneMinusSrcAlpha = 10,
}
