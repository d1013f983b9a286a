namespace Zoo.Engine.UI;

public enum ImageType
{
    Simple,

    /// <summary>Only <see cref="UIImage.FillAmount"/> of the image is drawn.</summary>
    Filled,
}
