namespace GeneralTools;

/// <summary>An animator whose culling can be set so that it stops animating completely while unseen.</summary>
public interface IAnimatorCulling
{
    void CullCompletelyWhenUnseen();
}
