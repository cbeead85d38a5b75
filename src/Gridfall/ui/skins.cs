namespace Gridfall;

/// <summary>Opens and closes the shop panel; bound to the shop's open and close buttons.</summary>
public class skins : Behaviour
{
    public GameObject? pan;

    public void SkinSetterEnable() => pan?.SetActive(true);

    public void SkinSetterDisActive() => pan?.SetActive(false);
}
