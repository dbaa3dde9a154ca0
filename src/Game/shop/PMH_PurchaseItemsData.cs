namespace StreetChase.Game;

/// <summary>One row of the shop: a product pack, a deal, a free reward, or a boost ladder.</summary>
public class PMH_PurchaseItemsData
{
    public string ProductID_GooglePlayStore = "";
    public string ProductID_IOSAppStore = "";
    public string ProductTitle = "";
    public string ProductDescription = "";
    public string DefaultPrice = "";
    public string ImageName = "";
    /// <summary>Boost rows: the picture of the currency that pays for the next level.</summary>
    public string priceNotationImg = "";
    public int ProductType;
    public int PurchaseType;
    public bool hasOffer;
    public float percentOffer;
    public List<PMH_UpgradeData> pPMH_UpgradeData = new();
    public int nCurUpgradeState;

    public PMH_PurchaseItemsData(string pID_Android, string pID_Ios, string pTitle, string pDescrip, string pPrice,
        string sImgName, int prdType, int purType)
    {
        ProductID_GooglePlayStore = pID_Android;
        ProductID_IOSAppStore = pID_Ios;
        ProductTitle = pTitle;
        ProductDescription = pDescrip;
        DefaultPrice = pPrice;
        ImageName = sImgName;
        ProductType = prdType;
        PurchaseType = purType;
    }

    public PMH_PurchaseItemsData(string pTitle, string sImgName, string priceImg, int state, List<PMH_UpgradeData> upgradeData)
    {
        ProductTitle = pTitle;
        ImageName = sImgName;
        priceNotationImg = priceImg;
        nCurUpgradeState = state;
        pPMH_UpgradeData = upgradeData;
    }
}

/// <summary>What the purchase flow tells its listener (the hero).</summary>
public interface PMH_PurchaseFlowListner
{
    void PurchaseStarted(string productID);
    void PurchaseSuccess(string productID);
    void PurchaseFailed(string productID, string purchaseFailureReason);
}

/// <summary>The purchase back end: every product is granted after a rewarded video, no store is asked.</summary>
public class PMH_IAPManager
{
    public bool bInitiallised = true;
    public bool bPurchaseInProgress;
    public PMH_PurchaseFlowListner? pPurchaseFlowListner;

    public PMH_IAPManager(string googlePlayConfigKey) { }

    public void AddProduct(string productID_Android, string productID_IOS, int productType) { }
    public void InitializeBuilder() { }
    public void restorePurchasesManually() { }
    public void setPurchaseListner(PMH_PurchaseFlowListner listner) => pPurchaseFlowListner = listner;

    /// <summary>
    /// Asks the bridge for the rewarded video that pays for the product; a watched video grants it.
    /// The purchase is in progress until the answer, a refusal or the time-out, and a video not
    /// watched grants and shows nothing.
    /// </summary>
    public void OnPurchaseClicked(string productId)
    {
        var bridge = HuaweiManager.Instance;
        if (bridge == null) return;
        bPurchaseInProgress = true;
        bridge.ShowReward(() => ProcessPurchase(productId), () => bPurchaseInProgress = false);
    }

    /// <summary>Reports a completed purchase to the listener.</summary>
    public void ProcessPurchase(string id)
    {
        bPurchaseInProgress = false;
        pPurchaseFlowListner?.PurchaseSuccess(id);
    }

    public void OnTransactionsRestored(bool success) { }
}

/// <summary>The purchase facade the game talks to; it forwards to the back end.</summary>
public class PMH_IAPManagerAssist
{
    public PMH_IAPManager pPMH_IAPManager;

    /// <summary>The key is handed on and not used.</summary>
    public PMH_IAPManagerAssist(string googlePlayConfigKey) => pPMH_IAPManager = new PMH_IAPManager(googlePlayConfigKey);

    public void AddProduct(string productID_Android, string productID_IOS, int productType) =>
        pPMH_IAPManager.AddProduct(productID_Android, productID_IOS, productType);
    public void InitializeBuilder() => pPMH_IAPManager.InitializeBuilder();
    public void restorePurchasesManually() => pPMH_IAPManager.restorePurchasesManually();
    public bool isInitialisedSuccess() => pPMH_IAPManager.bInitiallised;
    public bool isAnyPurchaseInProgress() => pPMH_IAPManager.bPurchaseInProgress;
    public void startPurchase(string productId) => pPMH_IAPManager.OnPurchaseClicked(productId);
    public void setPurchaseListner(PMH_PurchaseFlowListner listner) => pPMH_IAPManager.setPurchaseListner(listner);

    /// <summary>The plain setting named by the product id; nothing in the game writes one, so the screens show their own labels.</summary>
    public string GetPriceforEachProduct(string productID) =>
        StreetChase.Engine.World.CurrentOrNull?.Settings.GetString(productID, "") ?? "";
}
