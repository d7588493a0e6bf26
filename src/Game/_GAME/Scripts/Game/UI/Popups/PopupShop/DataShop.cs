/// <summary>One gun's shop entry: its price in coins and the gun's index as authored (the list is read by position).</summary>
[System.Serializable]
public class DataShop
{
    public int price;
    public int id;
}
