-- Every request an initialize from a new device: ids are the run's prefix, the thread and a counter.
local threads = 0

function setup(thread)
    threads = threads + 1
    thread:set("thread_id", threads)
end

function init(args)
    prefix = args[1] or "wrk"
    counter = 0
end

function request()
    counter = counter + 1
    local body = "clientApiVersion=1.2&secretKey=local-dev-secret&gameId=1&platform=0&environment=3"
        .. "&deviceId=" .. prefix .. "-" .. thread_id .. "-" .. counter
        .. "&userAge=3&lang=English&deviceModel=Load+Generator&deviceOs=Linux&clientVersion=1.0"
    return wrk.format("POST", "/tracker/initialize", { ["Content-Type"] = "application/x-www-form-urlencoded" }, body)
end
